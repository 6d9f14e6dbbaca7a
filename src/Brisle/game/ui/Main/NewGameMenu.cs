/*
 * Slides two panels into view and out again by tweening each one's pivot and anchored Y together
 * over the same duration. OnStart puts the panels in the closed pose and deactivates them, Open
 * activates them and runs the tweens, and Close runs the reverse and deactivates them once the
 * background fade completes. Open and Close both begin by killing the tweens recorded in one
 * shared list, so only the latest direction is in effect. The toolbar offset has to be stored
 * through UpdateVerticalOffset before Open, which reads it once as its target.
 */
using System.Numerics;
using Brisle.Board.Engine;
using Brisle.Build;
using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.Tween;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.Utilities;

namespace Brisle.UI;

/// <summary>
/// The menu that slides up from the toolbar with the new-game and replay buttons, while the level panel
/// slides down from the top over a dimmed background.
/// </summary>
public sealed class NewGameMenu : Component
{
    public const float BackgroundAlpha = 0.3f;
    public const float LevelPanelOpenY = -20f;
    public const string PlayMenuLocation = "play_menu";

    public UiRect? MenuPanel { get; set; }
    public UiRect? LevelPanel { get; set; }
    public SceneObject? DimmedBackground { get; set; }
    public UiText? NewGameText { get; set; }
    public UiText? ReplayText { get; set; }
    public UiText? LevelText { get; set; }
    public UiText? ProgressText { get; set; }
    public UiSlider? LevelBar { get; set; }
    /// <summary>The terms notice, shown while the terms and privacy policy are not accepted.</summary>
    public TosPpInfoPanel? InfoPanel { get; set; }
    public float AnimationDuration { get; set; } = 1f;

    private UiImage? _backgroundImage;
    /// <summary>
    /// Distance the menu rises when opened, kept non-negative by UpdateVerticalOffset. It stays 0
    /// until that method is called.
    /// </summary>
    private float _verticalOffset;
    /// <summary>
    /// Tweens started by the last Open or Close. Finished ones stay listed until the next call
    /// clears them.
    /// </summary>
    private readonly List<Animation> _running = new();

    /// <summary>
    /// Changes when a slide starts, not when it ends: it is already false while the closing panels
    /// are still visible.
    /// </summary>
    public bool IsOpen { get; private set; }
    public float VerticalOffset => _verticalOffset;

    protected override void OnCreated()
    {
        _backgroundImage = DimmedBackground?.GetComponent<UiImage>();
        UiRect? canvas = Owner.GetComponentInParent<Canvas>()?.RootCanvas.Rect;
        // Only ever narrows the menu: on a canvas 800 wide a 1000-wide menu becomes 800, while a
        // 600-wide one keeps its width.
        if (MenuPanel != null && canvas != null && MenuPanel.Width > canvas.Width)
            MenuPanel.SetSize(Axis.Horizontal, canvas.Width);
    }

    protected override void OnStart()
    {
        // These pivots are the ones Close animates back to, so the first Open starts from the same
        // pose as later ones. The menu hangs below its anchor and the level panel sits above its
        // own.
        if (MenuPanel != null) MenuPanel.Pivot = new Vector2(0.5f, 1f);
        if (LevelPanel != null) LevelPanel.Pivot = new Vector2(0.5f, 0f);
        DimmedBackground?.SetActive(false);
        MenuPanel?.Owner.SetActive(false);
        LevelPanel?.Owner.SetActive(false);
        if (NewGameText != null) NewGameText.Text = Localization.Current.Get("NewGame");
        if (ReplayText != null) ReplayText.Text = Localization.Current.Get("ReplayGame");
    }

    /// <summary>
    /// Accepts either sign: -120 and 120 both store 120. An open menu does not move; the value
    /// takes effect at the next Open.
    /// </summary>
    public void UpdateVerticalOffset(float offset) => _verticalOffset = MathF.Abs(offset);

    public void Open()
    {
        StopRunning();
        IsOpen = true;
        // Comparing with false, not negating, matters here: when no operation services exist the
        // left side is null, the comparison is false and the notice stays hidden.
        InfoPanel?.Owner.SetActive(OperationServices.Existing(Scene.Host)?.TosPpManager.AcceptedTosPp == false);
        if (MenuPanel != null)
        {
            Track(MenuPanel.TweenPivot(new Vector2(0.5f, 0f), AnimationDuration));
            Track(MenuPanel.TweenAnchoredY(_verticalOffset, AnimationDuration));
        }
        WTrackEvents.PlayButtonClicked();

        LevelManager levels = LevelManager.Instance;
        int xp = levels.GetXP(), levelXp = levels.GetLevelXP();
        if (LevelText != null) LevelText.Text = Localization.Current.Get("Level") + " " + ScreenTexts.Number(levels.GetLevel());
        if (ProgressText != null) ProgressText.Text = ScreenTexts.PercentText(xp, levelXp);
        LevelBar?.SetValueWithoutNotify(ScreenTexts.LevelFill(xp, levelXp));
        if (LevelPanel != null)
        {
            Track(LevelPanel.TweenPivot(new Vector2(0.5f, 1f), AnimationDuration));
            Track(LevelPanel.TweenAnchoredY(LevelPanelOpenY, AnimationDuration));
        }

        DimmedBackground?.SetActive(true);
        MenuPanel?.Owner.SetActive(true);
        LevelPanel?.Owner.SetActive(true);
        if (_backgroundImage != null)
        {
            // The dimming restarts from clear at each Open, even one that interrupts a closing
            // fade, whereas the panels carry on from their current position.
            _backgroundImage.Alpha = 0f;
            Track(_backgroundImage.TweenAlpha(BackgroundAlpha, AnimationDuration));
        }
        foreach (string game in BuildSettings.Current.PromotedProducts) WTrackEvents.SendCrossPromoShown(game, PlayMenuLocation);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ShouldHideBannerAd);
    }

    public void Close()
    {
        StopRunning();
        IsOpen = false;
        if (MenuPanel != null)
        {
            Track(MenuPanel.TweenPivot(new Vector2(0.5f, 1f), AnimationDuration));
            Track(MenuPanel.TweenAnchoredY(0f, AnimationDuration));
        }
        if (LevelPanel != null)
        {
            Track(LevelPanel.TweenPivot(new Vector2(0.5f, 0f), AnimationDuration));
            Track(LevelPanel.TweenAnchoredY(0f, AnimationDuration));
        }
        // The fade lasts as long as the slides, so its completion also marks their end and can
        // switch the objects off. Without a background image there is no fade to wait for, and
        // everything is deactivated at once.
        if (_backgroundImage != null) Track(_backgroundImage.TweenAlpha(0f, AnimationDuration).OnCompleted(Deactivate));
        else Deactivate();
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ShouldShowBannerAd);
    }

    public void OnNewGame() => Close();

    public void OnReplayGame() => Close();

    /// <summary>
    /// Switches off the same three objects that Open switches on, so the two lists must be kept in
    /// step.
    /// </summary>
    private void Deactivate()
    {
        DimmedBackground?.SetActive(false);
        MenuPanel?.Owner.SetActive(false);
        LevelPanel?.Owner.SetActive(false);
    }

    private void Track(Animation animation) => _running.Add(animation);

    // A close tapped while the menu still slides open (or the reverse) takes over from where it is; the
    // earlier fade must not deactivate a menu that was opened again.
    private void StopRunning()
    {
        foreach (Animation a in _running) a.Kill();
        _running.Clear();
    }
}
