using Brisle.Platform.Engine;
using Brisle.Platform.Tween;
using Brisle.Platform.UI;
using Brisle.UI.SafeArea;
using Brisle.Utilities;

namespace Brisle.UI;

/// <summary>
/// What the screens over the game share: their canvas fades in and out over its canvas group, and their
/// safe-area rectangles are fitted again, with the canvas's scale, whenever the orientation changes.
/// </summary>
public sealed class OverlayPresenter : Component
{
    private readonly List<(Func<UiRect?> Rect, SafeAreaEdges Edges)> _fitted = new();
    private readonly BusSubscriptions _bus = new();
    private SafeAreaCanvas? _safeAreaCanvas;
    private Tweener? _fadeTweener;

    /// <summary>The screen's component on the same object, adding this one when the builder did not.</summary>
    public static OverlayPresenter On(Component screen) =>
        screen.GetComponent<OverlayPresenter>() ?? screen.Owner.AddComponent<OverlayPresenter>();

    protected override void OnCreated()
    {
        _safeAreaCanvas = GetComponent<SafeAreaCanvas>();
        _bus.Add<TessarineOrientation>(TessarineMessengerEvents.OrientationChanged, OnOrientationChanged);
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    /// <summary>Fits the rectangle the screen holds at the time of each change (it may be set late).</summary>
    public void FitOnOrientationChange(Func<UiRect?> rect, SafeAreaEdges edges) => _fitted.Add((rect, edges));

    /// <summary>Enables the canvas and fades its group in from clear; <paramref name="shown"/> runs once it is opaque.</summary>
    public void FadeIn(Canvas? canvas, CanvasGroup? group, float duration, Action? shown = null)
    {
        if (canvas != null) canvas.Enabled = true;
        if (group == null) return;
        group.Alpha = 0f;
        _fadeTweener?.Kill();
        _fadeTweener = group.TweenAlpha(1f, duration);
        if (shown != null) _fadeTweener.OnCompleted(shown);
    }

    /// <summary>Disables the canvas at once (it stops drawing and taking taps) and fades its group out.</summary>
    public void FadeOut(Canvas? canvas, CanvasGroup? group, float duration)
    {
        _fadeTweener?.Kill();
        if (canvas != null) canvas.Enabled = false;
        if (group != null) _fadeTweener = group.TweenAlpha(0f, duration);
    }

    private void OnOrientationChanged(TessarineOrientation orientation)
    {
        _safeAreaCanvas?.UpdateLayout(orientation);
        foreach ((Func<UiRect?> rect, SafeAreaEdges edges) in _fitted)
            if (rect() is { } r) SafeAreaRect.ApplyToRect(r, edges);
    }
}
