using System.Globalization;
using Brisle.Build;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.UI.Settings;
using Brisle.Utilities;

namespace Brisle.Operations;

/// <summary>
/// At every experiments answer: when the experiment of the running platform asks for a newer build, shows an
/// alert that cannot be dismissed, whose only button leads to the store page.
/// </summary>
public sealed class ForceUpdateManager : Component
{
    public const string MinVersionVariable = "minVersion";
    public const string ImmediateVariable = "immediate";
    public const string GooglePlayLinkPrefix = "market://details?id=";

    [Wired] public SceneObject? _alertTemplate;
    [Wired] public UiRect? _rect;
    /// <summary>Run by the alert's button.</summary>
    public Action? _onUpdateEvent;

    private bool _nonImmediateForceUpdateRequired;
    private readonly BusSubscriptions _bus = new();

    public static ForceUpdateManager? MainManager => TaggedComponent<ForceUpdateManager>.Find(OperationServices.MainOperationsTag);

    public static string iOSStoreURL => BuildSettings.Current.IosStoreUrl;
    public static string AndroidStoreURL => GooglePlayLinkPrefix + BuildSettings.Current.PackageName;
    public static string AmazonStoreURL => BuildSettings.Current.AmazonStoreUrl;

    /// <summary>An update is asked for, though not at once; nothing reads it.</summary>
    public bool NonImmediateForceUpdateRequired => _nonImmediateForceUpdateRequired;

    /// <summary>Where the look-ups come from: the experiment manager on the operations object unless a test sets one.</summary>
    public Func<IKelExperimentSource?> Experiments { get; set; } = static () => TaggedComponent<IKelExperimentSource>.Find(OperationServices.MainOperationsTag);

    protected override void OnCreated() => _onUpdateEvent ??= OnUpdate;

    // Before the first frame, after the operations stack: the terms manager hears each answer first.
    protected override void OnStart() => _bus.Add(TessarineMessengerEvents.ExperimentsAvailable, OnExperimentsAvailable);

    protected override void OnDestroyed() => _bus.RemoveAll();

    private void OnExperimentsAvailable()
    {
        IKelExperimentSource? experiments = Experiments();
        if (experiments == null) return;
        string experiment = BuildInfo.isAndroid() ? KelExperiments.AndroidForceUpdate : KelExperiments.iOSForceUpdate;
        if (!experiments.IsExperimentEnabled(experiment)) return;
        int minVersion = KelVariableText.ToInt(experiments.GetVariableValueForExperiment(experiment, MinVersionVariable));
        if (BuildNumber() >= minVersion) return;
        if (KelVariableText.ToBool(experiments.GetVariableValueForExperiment(experiment, ImmediateVariable))) ShowAlert();
        else _nonImmediateForceUpdateRequired = true;
    }

    // Read without throwing: a build number that is not a decimal integer counts as 0.
    private static int BuildNumber() =>
        int.TryParse(BuildInfo.BuildNumber, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) ? number : 0;

    private void ShowAlert()
    {
        if (_alertTemplate == null || _rect == null)
        {
            Scene.Host.Log.Error("The forced-update alert cannot be shown: its template or parent is not set.");
            return;
        }
        AlertPopup? alert = Scene.Instantiate(_alertTemplate, _rect.Transform).GetComponent<AlertPopup>();
        if (alert == null) return;
        if (_onUpdateEvent != null) alert.OnSubmitEvent.AddListener(_onUpdateEvent);
        Localization texts = Localization.Of(Scene.Host);
        alert.OnApplyAlertModel(new AlertModel(
            texts.Get("ForceUpdateTitle"),
            texts.Get("ForceUpdateDesc"),
            new AlertButtonModel(texts.Get("ForceUpdateAction"), true),
            new AlertButtonModel(null, false),
            ActionRequired: true,
            CloseOnSubmit: false));
    }

    // The name is the store action's; it hides the per-frame call, which this component does not use.
    public new void OnUpdate()
    {
        string url = BuildInfo.isAmazonMarket() ? AmazonStoreURL : BuildInfo.isAndroid() ? AndroidStoreURL : iOSStoreURL;
        LinkOpener.Of(Scene.Host).Open(url);
    }
}
