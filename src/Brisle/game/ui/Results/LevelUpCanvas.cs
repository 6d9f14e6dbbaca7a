using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.Tween;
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

    private Tweener? _fadeTweener;
    private SafeAreaCanvas? _safeAreaCanvas;
    private readonly BusSubscriptions _bus = new();

    public bool IsShown => Canvas?.Enabled == true;

    protected override void OnCreated()
    {
        _safeAreaCanvas = GetComponent<SafeAreaCanvas>();
        _bus.Add<TessarineOrientation>(TessarineMessengerEvents.OrientationChanged, OnOrientationChanged);
        _bus.Add(TessarineMessengerEvents.LevelChanged, Show);
        if (Canvas != null) Canvas.Enabled = false;
    }

    protected override void OnStart()
    {
        if (TitleText != null) TitleText.Text = Localization.Current.Get("LevelUp") + "!";
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    public void Show()
    {
        if (LevelText != null) LevelText.Text = Localization.Current.Get("Level") + " " + ScreenTexts.Number(LevelManager.Instance.GetLevel());
        if (Canvas != null) Canvas.Enabled = true;
        if (CanvasGroup == null) return;
        CanvasGroup.Alpha = 0f;
        _fadeTweener?.Kill();
        _fadeTweener = CanvasGroup.TweenAlpha(1f, _fadeInDuration).OnCompleted(() => Particles?.Play());
    }

    public void Hide()
    {
        _fadeTweener?.Kill();
        if (Canvas != null) Canvas.Enabled = false;
        if (CanvasGroup != null) _fadeTweener = CanvasGroup.TweenAlpha(0f, _fadeInDuration);
        Particles?.Stop();
    }

    private void OnOrientationChanged(TessarineOrientation orientation)
    {
        _safeAreaCanvas?.UpdateLayout(orientation);
        if (SafeAreaContainer != null) SafeAreaRect.ApplyToRect(SafeAreaContainer, SafeAreaEdges.All);
    }
}
