using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Tests.game.operations.Experiments;
using Brisle.UI.Settings;
using Brisle.Utilities;

namespace Brisle.Tests.game.ui.Legal;

/// <summary>
/// One start of the whole game headless with the service stack built, an experiment answer set by the test
/// and the experiment manager (for the CCPA status). Build and drive it inside <see cref="operations.OwnThread.Run"/>.
/// </summary>
internal sealed class LegalStart : IDisposable
{
    public readonly ScreensFixture F;
    public FakeExperiments Experiments = null!;
    public readonly List<string> Opened = new();

    /// <param name="beforeBuild">sets the device's stored state before anything reads it</param>
    public LegalStart(string? folder = null, Action<ScreensFixture>? beforeBuild = null, Action<SceneObject>? addOperations = null)
    {
        F = new ScreensFixture(beforeBuild, folder: folder, addOperations: ops =>
        {
            Experiments = ops.AddComponent<FakeExperiments>();
            ops.AddComponent<KelManager>();
            addOperations?.Invoke(ops);
        });
        LinkOpener.Of(F.Host).Start = info => Opened.Add(info.ArgumentList[0]);
        _ = OperationServices.Instance;
        F.Settle();
    }

    public SettingsActions Actions => F.Screens.SettingsActions;

    /// <summary>Where the settings actions put their popups.</summary>
    public Transform Popups() => Actions.Rect!.Transform;
    public TosPpManager TosPp => OperationServices.Instance.TosPpManager;
    public int Stored(string key) => F.Host.Preferences.GetInt(key, 0);

    /// <summary>An experiments answer with an optional terms update of these versions.</summary>
    public void OptionalUpdate(int tos, int pp)
    {
        Experiments.With(KelExperiments.TosPp, "Variant1", ("mandatory", "false"), ("tos_version", tos.ToString()), ("pp_version", pp.ToString()));
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ExperimentsAvailable);
    }

    /// <summary>The legal menu opened from the settings, faded in.</summary>
    public LegalPopup OpenLegal()
    {
        Actions.OnLegalAction();
        F.Seconds(0.3f);
        return Shown<LegalPopup>(Actions._legalPopupTemplate);
    }

    /// <summary>The one copy of a template on screen.</summary>
    public T Shown<T>(SceneObject? template) where T : Component =>
        F.Scene.FindComponents<T>().Single(c => c.Owner != template && !c.IsDestroyed && c.Owner.ActiveSelf);

    public int CountShown<T>(SceneObject? template) where T : Component =>
        F.Scene.FindComponents<T>().Count(c => c.Owner != template && !c.IsDestroyed && c.Owner.ActiveSelf);

    public void Dispose()
    {
        OperationServices.Instance.ServicesCommon.Dispose();
        F.Dispose();
    }
}
