using System.Numerics;
using Brisle.Board;
using Brisle.Board.Engine;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SafeArea;
using Brisle.Utilities;

using BoardController = Brisle.Board.Board;

namespace Brisle.UI;

/// <summary>
/// The screen layer over the board (object tagged "ScreenCanvas"): the toolbar, locked while cards fly,
/// the hint toast, the seed and autoplay labels, the safe-area layout, and the placement queries with
/// which the camera and the columns keep the cards between the scoreboard and the toolbar.
/// </summary>
public sealed class MainCanvas : Component, IBoardPlaceholder, IMainCanvasLayout
{
    public const string SceneTag = "ScreenCanvas";
    public const float NewGameMenuOffset = 10.0f;
    /// <summary>Canvas units between the toolbar's top and the logo.</summary>
    public const float BrisleHeightAboveToolbar = 200f;
    public const string AutoPlayText = "Auto Play";
    public const string StopAutoPlayText = "Stop Auto Play";

    public UiButton? UndoButton { get; set; }
    public UiButton? HintButton { get; set; }
    public UiButton? NewGameMenuButton { get; set; }
    public UiButton? StatsButton { get; set; }
    public UiButton? SettingsButton { get; set; }
    public SceneObject? Toast { get; set; }
    public UiText? ToastText { get; set; }
    public SafeAreaToolbar? Toolbar { get; set; }
    public UiRect? SafeAreaContainer { get; set; }
    public NewGameMenu? NewGameMenu { get; set; }
    public UiRect? ScoreboardRect { get; set; }
    public UiText? UndoText { get; set; }
    public UiText? PlayText { get; set; }
    public UiText? SeedText { get; set; }
    public SceneObject? DebugPanel { get; set; }
    public UiText? AutoPlayLabel { get; set; }

    private SafeAreaCanvas? _safeAreaCanvas;
    private CanvasScaler? _canvasScaler;
    private UiRect? _toolbarRect;
    private float _bannerHeight;
    private float? _scoreboardAnchoredY;
    private readonly BusSubscriptions _bus = new();

    /// <summary>The main canvas of the scene, looked up again once the cached one is destroyed.</summary>
    public static MainCanvas? ScreenCanvas => TaggedComponent<MainCanvas>.Find(SceneTag);

    /// <summary>The banner plus the band above the safe area, in pixels, as of the last placement query.</summary>
    public float BannerHeight => _bannerHeight;

    public bool ToolbarEnabled { get; private set; } = true;

    protected override void OnCreated()
    {
        _safeAreaCanvas = GetComponent<SafeAreaCanvas>();
        _canvasScaler = GetComponent<CanvasScaler>();
        _toolbarRect = Toolbar?.GetComponent<UiRect>();

        _bus.Add<TessarineOrientation>(TessarineMessengerEvents.OrientationChanged, OnOrientationChanged);
        _bus.Add(TessarineMessengerEvents.CardDistributeAnimationDidStart, DisableToolbar);
        _bus.Add(TessarineMessengerEvents.CardTargetAnimationDidStart, DisableToolbar);
        _bus.Add(TessarineMessengerEvents.CardWinAnimationDidStart, DisableToolbar);
        _bus.Add(TessarineMessengerEvents.CardDistributeAnimationDidFinish, EnableToolbar);
        _bus.Add(TessarineMessengerEvents.CardTargetAnimationDidFinish, EnableToolbar);
        _bus.Add(TessarineMessengerEvents.CardWinAnimationDidFinish, EnableToolbar);
        _bus.Add(TessarineMessengerEvents.CardDistributeAnimationDidFinish, UpdateSeedText);
        _bus.Add<int, int, string?>(TessarineMessengerEvents.PresentingHint, OnPresentingHint);
        _bus.Add(TessarineMessengerEvents.PresentingHintEnded, HideToast);
        _bus.Add(TessarineMessengerEvents.AutoPlayStarted, () => SetAutoPlayLabel(StopAutoPlayText));
        _bus.Add(TessarineMessengerEvents.AutoPlayEnded, () => SetAutoPlayLabel(AutoPlayText));
        _bus.Add<bool>(TessarineMessengerEvents.MainCanvasVisibilityChanged, OnVisibilityChanged);
        DebugPanel?.SetActive(false);
    }

    protected override void OnStart()
    {
        if (ScoreboardRect != null) _scoreboardAnchoredY = ScoreboardRect.AnchoredY;
        MoveScoreboardBelowBanner();
        if (UndoText != null) UndoText.Text = Localization.Current.Get("Undo");
        if (PlayText != null) PlayText.Text = Localization.Current.Get("Play");
        UpdateSeedText();
    }

    protected override void OnDestroyed()
    {
        _bus.RemoveAll();
    }

    public Vector3 BoardPlaceholderPosition()
    {
        SimulatedPhone phone = SimulatedPhone.Current;
        Box safe = phone.SafeArea;
        float screenHeight = phone.ScreenHeight;
        _bannerHeight = BannerOffset() + (screenHeight - safe.Height - safe.Y);
        float scoreboardHeight = SettingsManager.Instance.GetSetting(Setting.HideScoreboard) || ScoreboardRect == null
            ? 0f
            : ScoreboardRect.Height;
        return new Vector3(0, screenHeight - _bannerHeight - scoreboardHeight * ScaleFactor, 0);
    }

    /// <summary>The banner's height in pixels: the board and the scoreboard stay below it.</summary>
    private static float BannerOffset() =>
        Ads.AdsHelper.MainAdsHelper is { } ads ? DeviceMeasurements.CalculateDevicePixel(ads.GetBannerHeight()) : 0f;

    /// <summary>World y of the toolbar's top edge; the columns lay no card below it.</summary>
    public float GetToolbarStartY() => WorldYAtCanvasHeight(0f);

    /// <summary>World y of the point 200 canvas units above the toolbar's top edge, where the logo goes.</summary>
    public float GetBrisleY() => WorldYAtCanvasHeight(BrisleHeightAboveToolbar);

    private float ScaleFactor => _canvasScaler != null && !_canvasScaler.IsDestroyed ? _canvasScaler.ScaleFactor : 1f;

    private float WorldYAtCanvasHeight(float aboveTop)
    {
        UiRect? rect = _toolbarRect ?? GetComponent<UiRect>();
        float top = rect?.Top ?? 0f;
        float screenY = (top + aboveTop) * ScaleFactor;
        Camera? camera = TessarineCamera.MainCamera;
        if (camera == null) return 0f;
        return camera.ScreenToWorld(0, screenY, -camera.Transform.Position.Z).Y;
    }

    private void OnOrientationChanged(TessarineOrientation orientation)
    {
        if (_safeAreaCanvas == null) return;
        _safeAreaCanvas.UpdateLayout(orientation);
        Toolbar?.UpdateForSafeArea(_safeAreaCanvas.Bottom());
        if (SafeAreaContainer != null) SafeAreaRect.ApplyToRect(SafeAreaContainer, SafeAreaEdges.All);
        NewGameMenu?.UpdateVerticalOffset(NewGameMenuOffset);
        MoveScoreboardBelowBanner();
    }

    // The offset is in pixels, the rectangle's position in canvas units: a new screen size (a resized desktop
    // window) moves it again from where it was laid out, so it stays right below the banner.
    private void MoveScoreboardBelowBanner()
    {
        if (ScoreboardRect == null || _scoreboardAnchoredY is not { } laidOut) return;
        ScoreboardRect.AnchoredY = laidOut;
        ScoreboardRect.Position -= new Vector2(0f, BannerOffset());
    }

    private void DisableToolbar() => SetToolbarEnabled(false);

    private void EnableToolbar() => SetToolbarEnabled(true);

    // The buttons stay drawn while locked; they only stop taking taps.
    private void SetToolbarEnabled(bool enabled)
    {
        ToolbarEnabled = enabled;
        foreach (UiButton? button in new[] { UndoButton, NewGameMenuButton, HintButton, StatsButton, SettingsButton })
            if (button != null) button.Interactable = enabled;
    }

    private void UpdateSeedText()
    {
        BoardController? board = BoardController.MainBoard;
        if (SeedText == null || board?.GameEngine == null) return;
        SeedText.Text = ScreenTexts.SeedText(board.GameEngine.GetSeedNumber());
    }

    private void OnPresentingHint(int number, int count, string? text)
    {
        Toast?.SetActive(true);
        if (ToastText == null) return;
        ToastText.Text = !string.IsNullOrEmpty(text) ? text : Localization.Current.Format("Hint_Index", number, count);
    }

    private void HideToast() => Toast?.SetActive(false);

    private void SetAutoPlayLabel(string text)
    {
        if (AutoPlayLabel != null) AutoPlayLabel.Text = text;
    }

    private void OnVisibilityChanged(bool hidden)
    {
        Toolbar?.Owner.SetActive(!hidden);
        SafeAreaContainer?.Owner.SetActive(!hidden);
    }
}
