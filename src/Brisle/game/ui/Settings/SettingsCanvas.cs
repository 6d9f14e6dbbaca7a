using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.Tween;
using Brisle.Platform.UI;
using Brisle.UI.SafeArea;
using Brisle.Utilities;
using Brisle.Utilities.BackButton;

namespace Brisle.UI.Settings;

/// <summary>
/// The settings screen: slides in from the right on "SettingsOpen" and out on "SettingsClose", the back key
/// or a swipe from the left edge. While open it holds the game's clock and the back key. Opening an open
/// screen and closing a closed one do nothing, so the clock's blocker and the back-key registration are
/// taken and given back exactly once.
/// </summary>
public sealed class SettingsCanvas : Component, IBackButtonHandler
{
    public const float AnimationDuration = 0.3f;
    /// <summary>A closing swipe starts in this fraction of the screen's width, from the left.</summary>
    public const float SwipeZone = 0.2f;

    public Canvas? Canvas { get; set; }
    public UiRect? CanvasRect { get; set; }
    public UiRect? _content { get; set; }
    public UiRect? _container { get; set; }
    public UiRect? _toolbar { get; set; }
    public TKLSwipeDetector? _swipeDetector { get; set; }
    public UiText? _titleText { get; set; }

    private SafeAreaCanvas? _safeAreaCanvas;
    private BackButtonHandler? _backButtonHandler;
    private Tweener? _slide;
    private readonly BusSubscriptions _bus = new();

    public bool IsOpen { get; private set; }

    protected override void OnCreated()
    {
        _safeAreaCanvas = GetComponent<SafeAreaCanvas>();
        OverlayPresenter presenter = OverlayPresenter.On(this);
        presenter.FitOnOrientationChange(() => _container, SafeAreaEdges.Top);
        presenter.FitOnOrientationChange(() => _toolbar, SafeAreaEdges.All);
        _backButtonHandler = GetComponent<BackButtonHandler>();
        _bus.Add(TessarineMessengerEvents.SettingsOpen, Open);
        _bus.Add(TessarineMessengerEvents.SettingsClose, Close);
        _bus.Add<TessarineOrientation>(TessarineMessengerEvents.OrientationChanged, OnOrientationChanged);
    }

    protected override void OnStart()
    {
        ParkClosed();
        if (_swipeDetector != null) _swipeDetector.onSwipeDetected += OnSwipe;
        if (_titleText != null) _titleText.Text = Localization.Current.Get("Settings");
    }

    protected override void OnDestroyed()
    {
        _bus.RemoveAll();
        if (_swipeDetector != null) _swipeDetector.onSwipeDetected -= OnSwipe;
    }

    // Closed, the content waits just past the canvas's right edge.
    private void ParkClosed()
    {
        if (_content == null) return;
        float width = ClosedX;
        _content.OffsetMin = _content.OffsetMin with { X = width };
        _content.OffsetMax = _content.OffsetMax with { X = width };
    }

    // A new screen size moves the right edge: a closed screen parked at the old one would show.
    private void OnOrientationChanged(TessarineOrientation orientation)
    {
        if (IsOpen) return;
        _slide?.Kill();
        ParkClosed();
    }

    private float ClosedX => (CanvasRect ?? GetComponent<UiRect>())?.Width ?? 0f;

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StopwatchAddBlocker, TessarineStopwatch.StopwatchBlocker.Settings);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ShouldHideBannerAd);
        _backButtonHandler?.Register(this);
        Slide(0f, Ease.OutQuad);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StopwatchRemoveBlocker, TessarineStopwatch.StopwatchBlocker.Settings);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ShouldShowBannerAd);
        _backButtonHandler?.Unregister(this);
        Slide(ClosedX, Ease.InQuad);
    }

    public void HandleBackButton() => Close();

    private void Slide(float x, Ease ease)
    {
        if (_content == null) return;
        _slide?.Kill();
        _slide = _content.TweenAnchoredX(x, AnimationDuration).SetEase(ease);
    }

    // Any recognised swipe that starts in the left fifth, below the top band, closes the screen.
    private void OnSwipe(SwipeDirection direction, Vector2 start)
    {
        SimulatedPhone phone = SimulatedPhone.Current;
        float top = _safeAreaCanvas?.Top() ?? 0f;
        if (start.Y > phone.ScreenHeight - top) return;
        if (start.X >= SwipeZone * phone.ScreenWidth) return;
        Close();
    }
}
