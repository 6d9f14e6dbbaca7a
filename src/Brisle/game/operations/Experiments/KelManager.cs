using Brisle.Build;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Utilities;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Kel;

namespace Brisle.Operations;

/// <summary>
/// Asks for the game's four experiments after every login and at every resume, keeps the last answer for the
/// other operations' look-ups, hands the CCPA variant to its holder and announces "ExperimentsAvailable".
/// </summary>
public sealed class KelManager : Component, IKelExperimentSource
{
    public const string AppVersionAttribute = "request.client.appversion";

    /// <summary>Sends one assignments request: the experiments, the attributes and the environment.</summary>
    public delegate Task<AssignmentsResult> AssignmentsRequest(IReadOnlyList<string> experiments, IReadOnlyDictionary<string, string> attributes, KelEnvironment environment);

    private Dictionary<string, KelAssignmentResult>? _assignments;
    private CCPAHelper? _ccpaHelper;
    private readonly BusSubscriptions _bus = new();

    /// <summary>Sends the request: by default through a new experiment package on the operations stack, with no user and no gamewide experiments.</summary>
    public AssignmentsRequest Request { get; set; } = static (experiments, attributes, environment) =>
        new KelPackage(OperationServices.Instance.ServicesCommon).Service?.Assignments(experiments, attributes, null, environment, false)
        ?? Task.FromResult(new AssignmentsResult(new Welkor.Core.Util.ErrorInfo<KelServiceError>(KelServiceError.ImplementationError, "no experiment service", null, null)));

    public static KelManager? MainManager => TaggedComponent<KelManager>.Find(OperationServices.MainOperationsTag);

    public CCPAHelper CcpaHelper => _ccpaHelper ??= new CCPAHelper(Scene.Host);
    public IReadOnlyDictionary<string, KelAssignmentResult>? Assignments => _assignments;

    protected override void OnCreated()
    {
        _ccpaHelper ??= new CCPAHelper(Scene.Host);
        _bus.Add(TessarineMessengerEvents.LoginCompleted, RequestExperiments);
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) RequestExperiments();
    }

    public void RequestExperiments()
    {
        var attributes = new Dictionary<string, string> { [AppVersionAttribute] = BuildInfo.Version ?? string.Empty };
        KelEnvironment environment = BuildInfo.isProductionBuild() ? KelEnvironment.Production : KelEnvironment.Development;
        Request(KelExperiments.RequestOrder, attributes, environment).Callback(OnAnswer);
    }

    // Runs in every end state of the task: only a completed one has a result to read.
    private void OnAnswer(Task<AssignmentsResult> task)
    {
        if (IsDestroyed) return;
        AssignmentsResult? result = task.IsCompletedSuccessfully ? task.Result : null;
        if (result is not { IsSuccessful: true, Assignments: { } assignments })
        {
            WTrackEvents.SendKelOperationDidFail(result?.ErrorInfo?.Error ?? KelServiceError.Unknown);
            return;
        }
        _assignments = new Dictionary<string, KelAssignmentResult>(assignments, StringComparer.Ordinal);
        // An answer without the CCPA experiment keeps the stored status, so that an opt-out is never cleared.
        if (Find(KelExperiments.CCPAOptStatus) is { } ccpa) CcpaHelper.Save(ccpa.Variant);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ExperimentsAvailable);
    }

    public bool IsExperimentsAvailable() => _assignments != null;

    /// <summary>A missing experiment is off; its look-ups give none, 0 or false.</summary>
    public bool IsExperimentEnabled(string experimentName) =>
        Find(experimentName) is { } a && KelVariableText.IsEnabled(a.Variant, a.Variables?.GetValueOrDefault(KelVariableText.EnabledVariable));

    public string? GetVariantForExperiment(string experimentName) => Find(experimentName)?.Variant;

    public IReadOnlyDictionary<string, string>? GetVariablesForExperiment(string experimentName) => Find(experimentName)?.Variables;

    public bool HasVariableValueForExperiment(string experimentName, string variable) =>
        Find(experimentName)?.Variables?.ContainsKey(variable) == true;

    public string? GetVariableValueForExperiment(string experimentName, string variable) =>
        Find(experimentName)?.Variables?.GetValueOrDefault(variable);

    public int GetIntVariableValueForExperiment(string experimentName, string variable) =>
        KelVariableText.ToInt(GetVariableValueForExperiment(experimentName, variable));

    public float GetFloatVariableValueForExperiment(string experimentName, string variable) =>
        KelVariableText.ToFloat(GetVariableValueForExperiment(experimentName, variable));

    public bool GetBoolVariableValueForExperiment(string experimentName, string variable) =>
        KelVariableText.ToBool(GetVariableValueForExperiment(experimentName, variable));

    // An assignment the service could not make counts as missing.
    private KelAssignmentResult? Find(string experimentName) =>
        _assignments != null && _assignments.TryGetValue(experimentName, out KelAssignmentResult? a) && a.IsSuccessful ? a : null;
}
