/*
 * Plays or fakes wins and checks what the results screen stores, shows and announces, and when.
 * Win moves the cards home through the board and steps frames until the results appear; Stored
 * reads level and points back from the preferences file. The order matters throughout: the final
 * level is stored as soon as the results show, while the buttons, LevelChanged and the level-up
 * overlay wait for the bar's animation. The last two tests skip the board and broadcast the
 * message that leads to the screen they check.
 */
using Brisle.Board.Engine;
using Brisle.Platform.Storage;
using Brisle.UI;
using Brisle.Utilities;

namespace Brisle.Tests.game.ui.Results;

public class ResultsScreenTests
{
    /// <summary>Wins a one-suit game through the board's test layout and waits for the results to show.</summary>
    private static void Win(ScreensFixture f)
    {
        f.Board.MoveCardsToFoundationsForTest();
        // The limit of 600 frames turns results that never come into a failed assert instead of an
        // endless loop.
        for (int i = 0; i < 600 && !f.Screens.Results.IsShown; i++) f.Frame();
        Assert.True(f.Screens.Results.IsShown);
    }

    private static (int Level, int Xp) Stored(ScreensFixture f)
    {
        // Read back from the file: what survives a quit during the animation (the quit waits for the writer).
        Assert.True(f.Host.Preferences.WaitForWrites(TimeSpan.FromSeconds(10)));
        // A second store parses the file anew, so values that only live in the running game's
        // memory do not count. A key missing from the file reads as level 1 or 0 points.
        var reread = new PreferenceStore(Path.Combine(f.Host.DataPath, "preferences.json"), new Brisle.Platform.Engine.AppLog());
        return (reread.GetInt(TessarinePreferenceKeys.PlayerLevel, 1), reread.GetInt(TessarinePreferenceKeys.PlayerXP, 0));
    }

    /// <summary>
    /// Row two: 100 + 250 = 350 points, of which 150 fill level 1 and 200 fill level 2, leaving 0
    /// at level 3 after two level-ups. Row four: 10 + 250 = 260 is short of the 350 that level 5
    /// needs, so the level stays.
    /// </summary>
    [Theory]
    // The first win is a personal best: 250 points with one suit. Levels 1 to 5 need 150, 200, 250, 300, 350.
    [InlineData(1, 0, 2, 100, 1)]
    [InlineData(1, 100, 3, 0, 2)]
    [InlineData(2, 0, 3, 50, 1)]
    [InlineData(5, 10, 5, 260, 0)]
    // Exactly the 250 points of level 3: one level up, then the next level's bar animates empty.
    [InlineData(3, 0, 4, 0, 1)]
    public void TheEndOfTheChainIsStoredAndFlushedTheMomentTheResultsShow(int level, int xp, int endLevel, int endXp, int levelUps)
    {
        using var f = new ScreensFixture(beforeBuild: g =>
        {
            // Written before the build, so the game starts from this level and these points.
            g.Host.Preferences.SetInt(TessarinePreferenceKeys.PlayerLevel, level);
            g.Host.Preferences.SetInt(TessarinePreferenceKeys.PlayerXP, xp);
        });
        List<string> heard = f.Hear(TessarineMessengerEvents.LevelChanged);
        Win(f);

        // No time has passed since the results appeared, so the end of the chain is on disk before
        // its animation has played.
        Assert.Equal((endLevel, endXp), Stored(f));
        Assert.Equal("250 XP", f.Screens.Results.XpText!.Text);
        Assert.False(f.Screens.ResultsNewGameButton.Owner.ActiveSelf);
        Assert.Empty(heard);

        // One second per level passed, then the buttons and, if a level was gained, one "LevelChanged".
        f.Seconds(1f * (levelUps + 1) - 0.2f);
        // With two level-ups the chain has three steps of one second: at 2.8 seconds nothing may
        // have happened yet, and at 3.2 seconds the buttons and the message must be there.
        Assert.False(f.Screens.ResultsNewGameButton.Owner.ActiveSelf);
        Assert.Empty(heard);
        f.Seconds(0.4f);
        Assert.True(f.Screens.ResultsNewGameButton.Owner.ActiveSelf);
        Assert.True(f.Screens.ResultsReplayButton.Owner.ActiveSelf);
        // Two level-ups still give a single message.
        Assert.Equal(levelUps > 0 ? 1 : 0, heard.Count);
        Assert.Equal(levelUps > 0, f.Screens.LevelUp.IsShown);
        Assert.Equal((endLevel, endXp), (LevelManager.Instance.GetLevel(), LevelManager.Instance.GetXP()));
        Assert.Equal("Level " + endLevel, f.Screens.Results.LevelText!.Text);
        int endLevelXp = LevelManager.Instance.GetLevelXP();
        Assert.Equal(ScreenTexts.PercentText(endXp, endLevelXp), f.Screens.Results.ProgressText!.Text);
        // The bar ends at the share of the current level: 100 of level 2's 200 points is 0.5,
        // compared to four decimals.
        Assert.Equal((float)endXp / endLevelXp, f.Screens.Results.LevelBar!.Value, 4);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void AWinCrossingTwoLevelsShowsEachInTurnAndAnnouncesOnceAtTheEnd()
    {
        // 140 of level 1's 150 points, then a 4-suit personal best of 600: level 1 fills, level 2 (200)
        // fills, level 3 (250) fills, 140 carry into level 4.
        using var f = new ScreensFixture(beforeBuild: g =>
        {
            g.Host.Preferences.SetInt(TessarinePreferenceKeys.PlayerXP, 140);
            // The suits are switched before the build so that the first game dealt already has
            // four.
            SettingsManager.Instance.UpdateSetting(Setting.OneSuit, false);
            SettingsManager.Instance.UpdateSetting(Setting.FourSuits, true);
        });
        List<string> heard = f.Hear(TessarineMessengerEvents.LevelChanged);
        f.Board.MoveCardsToFoundationsForTest();
        for (int i = 0; i < 600 && !f.Screens.Results.IsShown; i++) f.Frame();
        LevelBarChain chain = f.Screens.Results.CurrentChain!;
        // The steps' distances add up to the points won: 10 + 200 + 250 + 140 = 600.
        int won = chain.Steps.Sum(s => s.ToXp - s.FromXp);
        Assert.Equal(600, won);
        Assert.Equal(new[] { 1, 2, 3, 4 }, chain.Steps.Select(s => s.Level));
        Assert.Equal((4, 140), Stored(f));

        var levelTexts = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            f.Frame();
            string t = f.Screens.Results.LevelText!.Text;
            // Keeps a text only when it differs from the last one, which reduces 300 frames to the
            // order in which the levels were shown.
            if (levelTexts.Count == 0 || levelTexts[^1] != t) levelTexts.Add(t);
            // LevelChanged must hold back while earlier levels are still filling; it is due after
            // the fourth step, within the remaining 100 frames.
            if (i < 200) Assert.Empty(heard);
        }
        Assert.Equal(new[] { "Level 1", "Level 2", "Level 3", "Level 4" }, levelTexts);
        Assert.Single(heard);
        Assert.Equal("Level 4", f.Screens.LevelUp.LevelText!.Text);
    }

    [Fact]
    public void HidingTheResultsBringsTheToolbarBackAndASecondWinHidesTheButtonsAgain()
    {
        using var f = new ScreensFixture();
        List<string> heard = f.Hear(TessarineMessengerEvents.ShouldHideBannerAd, TessarineMessengerEvents.ShouldShowBannerAd);
        // This message carries a bool, so it gets a listener of its own. It writes to the same
        // list, which lets its order against the banner messages be checked.
        TessarineMessenger.AddListener<bool>(TessarineMessengerEvents.MainCanvasVisibilityChanged, hidden => heard.Add("hidden " + hidden));
        Win(f);
        Assert.False(f.Screens.MainCanvas.Toolbar!.Owner.ActiveSelf);
        Assert.Equal(new[] { TessarineMessengerEvents.ShouldHideBannerAd, "hidden True" }, heard);
        // Long enough for the bar's animation to end and the buttons to appear, which gives the
        // second win something to hide.
        f.Seconds(3f);
        // Cleared so that the next comparison holds only what Hide itself sends.
        heard.Clear();
        f.Screens.Results.Hide();
        Assert.Equal(new[] { TessarineMessengerEvents.ShouldShowBannerAd, "hidden False" }, heard);
        f.Screens.ResultsNewGameButton.Click();
        Assert.False(f.Screens.Results.IsShown);
        Assert.True(f.Screens.MainCanvas.Toolbar.Owner.ActiveSelf);
        f.Settle();

        Win(f);
        Assert.False(f.Screens.ResultsNewGameButton.Owner.ActiveSelf);
        Assert.Equal(Brisle.Platform.Text.Localization.Current.Get("BestScore"), f.Screens.Results.StatusText!.Text);
    }

    /// <summary>
    /// The game beats a record with less time, fewer moves or more points. Row three is the day's
    /// first win and a best score at once, and the best score decides both the status and the 250
    /// points.
    /// </summary>
    [Theory]
    // A 65-second game of 300 moves and 900 points, against records of 50 s, 100 moves and 1000 points
    // (each beaten or not as the row says); the day's first win unless one was already recorded today.
    [InlineData(false, true, "FirstWinOfTheDay", "1:05", 200)]
    [InlineData(false, false, "YouWon", "1:05", 100)]
    [InlineData(true, true, "BestScore", "1:05", 250)]
    public void TheStatusSpritesAndConfettiFollowTheGamesRecords(bool records, bool firstToday, string statusKey, string time, int xp)
    {
        using var f = new ScreensFixture(beforeBuild: g => g.Host.Preferences.SetInt(TessarinePreferenceKeys.PlayerLevel, 9));
        StatsKeeper keeper = StatsKeeper.Instance;
        // The records are changed on the object the keeper handed out, and before the game is
        // recorded, because recording compares against them. 65 seconds, 300 moves and 900 points
        // beat 70, 400 and 800, but not 50, 100 and 1000.
        GameStats best = keeper.GetGameStats(SuitCount.One);
        (best.bestTime, best.leastMoves, best.bestScore) = records ? (70, 400, 800) : (50, 100, 1000);
        // Called for its side effect: asking uses up the day's first win, so the recorded game is
        // no longer the first.
        if (!firstToday) keeper.IsFirstWin();
        keeper.RecordCompletedGame(new CurrentGameScore(65, 900, 300), SuitCount.One);
        GameEndCanvas results = f.Screens.Results;
        f.Scene.Time.TimeScale = 0f; // the confetti waits in real time

        // Stands for the end of the board's win animation; the results are up by the time the
        // broadcast returns.
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardWinAnimationDidFinish);
        Assert.True(results.IsShown);
        Assert.Equal(Brisle.Platform.Text.Localization.Current.Get(statusKey), results.StatusText!.Text);
        Assert.Equal((time, "900", "300", xp + " XP"), (results.TimeValue!.Text, results.ScoreValue!.Text, results.MovesValue!.Text, results.XpText!.Text));
        Assert.Equal(
            records ? new[] { "time-best", "score-best", "moves-best" } : new[] { "time", "score", "moves" },
            new[] { results.TimeImage!, results.ScoreImage!, results.MovesImage! }.Select(i => i.Sprite!.Name));
        Assert.Equal(
            records ? new[] { "gameEndStats.IsBestScore : True", "gameEndStats.IsBestDuration : True", "gameEndStats.IsBestMoveCount : True" } : Array.Empty<string>(),
            f.Log.Where(l => l.StartsWith("gameEndStats.", StringComparison.Ordinal)));

        // The confetti starts between 0.45 and 0.55 seconds after the results show, and only if
        // records were broken.
        f.Seconds(0.45f);
        Assert.False(results._particles[0].IsPlaying);
        f.Seconds(0.1f);
        Assert.Equal(records, results._particles[0].IsPlaying);
    }

    [Fact]
    public void TheLevelUpOverlayBurstsOnlyWhenItHasFadedIn()
    {
        using var f = new ScreensFixture();
        LevelUpCanvas overlay = f.Screens.LevelUp;
        // No points were won here; the overlay reacts to the message alone and reads the current
        // level, which is 1.
        TessarineMessenger.Broadcast(TessarineMessengerEvents.LevelChanged);
        Assert.True(overlay.IsShown);
        Assert.Equal("Level 1", overlay.LevelText!.Text);
        Assert.Equal(Brisle.Platform.Text.Localization.Current.Get("LevelUp") + "!", overlay.TitleText!.Text);
        Assert.False(overlay.Particles!.IsPlaying);
        // The extra 0.05 seconds carry the clock past the end of the fade, when the burst starts.
        f.Seconds(overlay._fadeInDuration + 0.05f);
        Assert.True(overlay.Particles.IsPlaying);
        f.Screens.LevelUpButton.Click();
        Assert.False(overlay.IsShown);
        Assert.False(overlay.Particles.IsPlaying);
    }
}
