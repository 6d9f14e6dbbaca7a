/*
 * Shows and hides the level-up overlay. Creation hooks Show to the LevelChanged event and switches
 * the canvas off, start writes the title, and Show rewrites the level number before the presenter
 * fades the group in. The widget properties are assigned from outside and may be null, so each use
 * is guarded.
 */
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SafeArea;
using Brisle.Utilities;

namespace Brisle.UI;

/// <summary>The level-up overlay: fades in on "LevelChanged" with the new level, then bursts confetti.</summary>
public sealed class LevelUpCanvas : Component
{
    public Canvas? Canvas { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public UiRect? SafeAreaContainer { get; set; }
    public UiText? TitleText { get; set; }
    public UiText? LevelText { get; set; }
    public float _fadeInDuration { get; set; } = 0.3f;
    public UiParticles? Particles { get; set; }

    private OverlayPresenter? _presenter;
    private readonly BusSubscriptions _bus = new();

    public bool IsShown => Canvas?.Enabled == true;

    protected override void OnCreated()
    {
        _presenter = OverlayPresenter.On(this);
        // The container is passed as a lambda, so it is read when the presenter asks for it and
        // may be assigned after this call.
        _presenter.FitOnOrientationChange(() => SafeAreaContainer, SafeAreaEdges.All);
        _bus.Add(TessarineMessengerEvents.LevelChanged, Show);
        if (Canvas != null) Canvas.Enabled = false;
    }

    protected override void OnStart()
    {
        if (TitleText != null) TitleText.Text = Localization.Current.Get("LevelUp") + "!";
    }

    /// <summary>
    /// Ends the LevelChanged subscription, which would otherwise keep calling Show on a destroyed
    /// overlay.
    /// </summary>
    protected override void OnDestroyed() => _bus.RemoveAll();

    public void Show()
    {
        if (LevelText != null) LevelText.Text = Localization.Current.Get("Level") + " " + ScreenTexts.Number(LevelManager.Instance.GetLevel());
        _presenter?.FadeIn(Canvas, CanvasGroup, _fadeInDuration, () => Particles?.Play());
    }

    public void Hide()
    {
        _presenter?.FadeOut(Canvas, CanvasGroup, _fadeInDuration);
        Particles?.Stop();
    }
}
