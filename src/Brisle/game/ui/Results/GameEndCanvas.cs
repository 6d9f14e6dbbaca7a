/*
 * Shows the results when the card win animation reports its end on the bus. Show fades the canvas
 * in and has FillScreen write the statistics, plan the level-bar chain, store its final level and
 * XP, and only then start animating it. AnimateStep and StepCompleted then call each other in
 * turn, one step at a time, until the last step reveals the buttons. From the moment the chain is
 * stored, LevelManager holds the final values while the screen is still catching up, so the
 * animation must take its numbers from the chain.
 */
using Brisle.Board.Engine;
using Brisle.Build;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.Tween;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SafeArea;
using Brisle.Utilities;

namespace Brisle.UI;

/// <summary>
/// The results of a won game: status line, time, score and moves with their record markers, the points
/// won, and the level bar filling with them level by level. The new-game and replay buttons appear only
/// when the bar has finished.
/// </summary>
public sealed class GameEndCanvas : Component
{
    /// <summary>
    /// Seconds for each step, however much XP it covers: a chain of three steps runs for three
    /// seconds.
    /// </summary>
    public const float StepDuration = 1f;
    public const float ConfettiDelay = 0.5f;
    public const string WinScreenLocation = "win_screen";

    public SceneObject? NewGameButton { get; set; }
    public SceneObject? ReplayButton { get; set; }
    public UiText? NewGameText { get; set; }
    public UiText? ReplayText { get; set; }
    public UiRect? SafeAreaContainer { get; set; }
    public UiText? CongratulationsText { get; set; }
    public UiText? StatusText { get; set; }
    public UiText? XpText { get; set; }
    public UiText? TitleText { get; set; }
    public UiText? TimeCaption { get; set; }
    public UiText? ScoreCaption { get; set; }
    public UiText? MovesCaption { get; set; }
    public UiText? TimeValue { get; set; }
    public UiText? ScoreValue { get; set; }
    public UiText? MovesValue { get; set; }
    public UiImage? TimeImage { get; set; }
    public UiImage? ScoreImage { get; set; }
    public UiImage? MovesImage { get; set; }
    public UiSprite? _bestTimeImageSprite { get; set; }
    public UiSprite? _bestScoreImageSprite { get; set; }
    public UiSprite? _bestMoveImageSprite { get; set; }
    public UiSprite? _timeImageSprite { get; set; }
    public UiSprite? _scoreImageSprite { get; set; }
    public UiSprite? _moveImageSprite { get; set; }
    public UiSlider? LevelBar { get; set; }
    public UiText? LevelText { get; set; }
    public UiText? ProgressText { get; set; }
    public Canvas? Canvas { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public float _fadeInDuration { get; set; } = 0.3f;
    public List<UiParticles> _particles { get; set; } = new();

    private OverlayPresenter? _presenter;
    private readonly BusSubscriptions _bus = new();
    /// <summary>
    /// Tweens of every step played so far in the current chain, not just the running one.
    /// StartChain kills and empties them, and IsChainRunning looks through them.
    /// </summary>
    private readonly List<Animation> _chain = new();

    /// <summary>The chain being shown (or last shown); its end is already stored.</summary>
    public LevelBarChain? CurrentChain { get; private set; }

    /// <summary>
    /// Turns false as soon as Hide is called, because FadeOut disables the canvas before its fade
    /// has run.
    /// </summary>
    public bool IsShown => Canvas?.Enabled == true;

    protected override void OnCreated()
    {
        _presenter = OverlayPresenter.On(this);
        _presenter.FitOnOrientationChange(() => SafeAreaContainer, SafeAreaEdges.All);
        _bus.Add(TessarineMessengerEvents.CardWinAnimationDidFinish, Show);
        // Only the canvas is switched off, so this component still receives the win message that
        // shows it.
        if (Canvas != null) Canvas.Enabled = false;
    }

    protected override void OnStart()
    {
        Localization texts = Localization.Current;
        SetText(TitleText, texts.Get("Results"));
        SetText(NewGameText, texts.Get("NewGame"));
        SetText(ReplayText, texts.Get("ReplayGame"));
        SetText(CongratulationsText, texts.Get("Congratulations") + "!");
        SetText(TimeCaption, texts.Get("Time"));
        SetText(ScoreCaption, texts.Get("Score"));
        SetText(MovesCaption, texts.Get("Moves"));
        SetSprite(TimeImage, _timeImageSprite);
        SetSprite(ScoreImage, _scoreImageSprite);
        SetSprite(MovesImage, _moveImageSprite);
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    public void Show()
    {
        // The buttons may still be active from the previous results. They are hidden before the
        // new chain starts, and StepCompleted brings them back.
        NewGameButton?.SetActive(false);
        ReplayButton?.SetActive(false);
        // FadeIn sets the group's alpha to 0, so FillScreen replaces the previous game's values
        // before they can be seen.
        _presenter?.FadeIn(Canvas, CanvasGroup, _fadeInDuration);
        FillScreen();
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ShouldHideBannerAd);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.MainCanvasVisibilityChanged, true);
        foreach (string game in BuildSettings.Current.PromotedProducts) WTrackEvents.SendCrossPromoShown(game, WinScreenLocation);
    }

    public void Hide()
    {
        // The level-bar chain is not stopped here. The player's points do not depend on it, as
        // they were stored before it started.
        _presenter?.FadeOut(Canvas, CanvasGroup, _fadeInDuration);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ShouldShowBannerAd);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.MainCanvasVisibilityChanged, false);
    }

    private void FillScreen()
    {
        // The game engine hands out the keeper's record of the last finished game.
        GameEndStats stats = StatsKeeper.Instance.GameEndStats;
        Localization texts = Localization.Current;
        SetText(StatusText, texts.Get(stats.GameWonStatus switch
        {
            GameWonStatus.FirstWinOfTheDay => "FirstWinOfTheDay",
            GameWonStatus.PersonalBest => "BestScore",
            _ => "YouWon",
        }));

        // One record of the three is enough for the confetti. Its delayed call is not added to
        // _chain, so starting another chain does not cancel it.
        if (stats.IsBestScore || stats.IsBestDuration || stats.IsBestMoveCount)
        {
            AppLog log = Scene.Host.Log;
            log.Log("gameEndStats.IsBestScore : " + stats.IsBestScore);
            log.Log("gameEndStats.IsBestDuration : " + stats.IsBestDuration);
            log.Log("gameEndStats.IsBestMoveCount : " + stats.IsBestMoveCount);
            Tweens.DelayedCall(Scene, ConfettiDelay, PlayConfetti, realTime: true);
        }

        LevelManager levels = LevelManager.Instance;
        int xpWon = levels.CalculateXp(stats);
        SetText(XpText, ScreenTexts.Number(xpWon) + " XP");
        SetText(MovesValue, ScreenTexts.Number(stats.MoveCount));
        SetText(ScoreValue, ScreenTexts.Number(stats.Score));
        SetText(TimeValue, ScreenTexts.MinutesSeconds(stats.Duration));
        // The plain sprite has to be set again when there is no record, or a marker from an
        // earlier win would remain.
        SetSprite(TimeImage, stats.IsBestDuration ? _bestTimeImageSprite : _timeImageSprite);
        SetSprite(ScoreImage, stats.IsBestScore ? _bestScoreImageSprite : _scoreImageSprite);
        SetSprite(MovesImage, stats.IsBestMoveCount ? _bestMoveImageSprite : _moveImageSprite);

        // These must be read before StoreChainEnd runs. Afterwards the manager returns the final
        // level and XP, and the bar would start from its end.
        int level = levels.GetLevel(), xp = levels.GetXP(), levelXp = levels.GetLevelXP();
        SetLevelText(level);
        SetText(ProgressText, ScreenTexts.PercentText(xp, levelXp));
        LevelBar?.SetValueWithoutNotify(ScreenTexts.LevelFill(xp, levelXp));

        LevelBarChain chain = LevelBarChain.Plan(level, xp, xpWon, levels.GetLevelXP);
        StoreChainEnd(levels, chain);
        StartChain(chain);
    }

    // The points are the player's the moment the results show: quitting during the bar's animation must
    // not lose them, so the end of the chain is stored and flushed before anything moves.
    private void StoreChainEnd(LevelManager levels, LevelBarChain chain)
    {
        // With two levels gained and a final XP of 30, the XP goes to 0, LevelUp runs twice and
        // the XP is then set to 30. With no level gained only the last SetXP applies.
        if (chain.LevelsGained > 0) levels.SetXP(0);
        for (int i = 0; i < chain.LevelsGained; i++) levels.LevelUp();
        levels.SetXP(chain.FinalXp);
        Scene.Host.Preferences.SaveQuietly();
    }

    private void StartChain(LevelBarChain chain)
    {
        foreach (Animation a in _chain) a.Kill();
        _chain.Clear();
        // Must be set before AnimateStep, which returns at once for a chain that is not the
        // current one. The same check stops a late callback of a replaced chain.
        CurrentChain = chain;
        AnimateStep(chain, 0);
    }

    private void AnimateStep(LevelBarChain chain, int index)
    {
        if (CurrentChain != chain) return;
        LevelBarStep step = chain.Steps[index];
        // The text counts along with the bar. From 20 to 80 XP it stands at 50 after half a
        // second; the cast drops fractions, so 49.9 still counts as 49.
        _chain.Add(Tweens.Float(Scene, step.FromXp, step.ToXp, StepDuration,
            v => SetText(ProgressText, ScreenTexts.PercentText((int)v, step.LevelXp)), this).SetEase(Ease.Linear));
        // Without a bar, a delayed call of the same length stands in for its completion, so the
        // steps still advance and the buttons still appear.
        if (LevelBar == null)
        {
            _chain.Add(Tweens.DelayedCall(Scene, StepDuration, () => StepCompleted(chain, index)));
            return;
        }
        // The tween starts from the bar's current value: the fill set by FillScreen for the first
        // step, and the 0 set by StepCompleted for later ones.
        _chain.Add(LevelBar.TweenValue(step.EndValue, StepDuration).SetEase(Ease.Linear).OnCompleted(() => StepCompleted(chain, index)));
    }

    private void StepCompleted(LevelBarChain chain, int index)
    {
        if (CurrentChain != chain) return;
        LevelBarStep step = chain.Steps[index];
        // Both conditions are needed: a step that fills its level may also be the last. With three
        // steps, index 1 moves on to 2, but at index 2 the test 3 < 3 fails and the chain ends.
        if (step.FillsLevel && index + 1 < chain.Steps.Count)
        {
            // The next level starts with an empty bar, and its number is one above that of the
            // step just finished.
            LevelBar?.SetValueWithoutNotify(0f);
            SetLevelText(step.Level + 1);
            AnimateStep(chain, index + 1);
            return;
        }
        NewGameButton?.SetActive(true);
        ReplayButton?.SetActive(true);
        // The new level was stored before the animation, but listeners are told only now, when the
        // bar has reached it.
        if (chain.LevelsGained > 0) TessarineMessenger.Broadcast(TessarineMessengerEvents.LevelChanged);
    }

    /// <summary>Whether the level-bar animation is still running (the buttons are hidden until it ends).</summary>
    public bool IsChainRunning => _chain.Exists(a => a.IsPlaying);

    private void PlayConfetti()
    {
        foreach (UiParticles p in _particles) p.Play();
    }

    private void SetLevelText(int level) => SetText(LevelText, Localization.Current.Get("Level") + " " + ScreenTexts.Number(level));

    private static void SetText(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    private static void SetSprite(UiImage? image, UiSprite? sprite)
    {
        // A missing sprite leaves the image as it was instead of blanking it.
        if (image != null && sprite != null) image.Sprite = sprite;
    }
}
