/*
 * Takes wins from the board to the results screen and checks the level reached, the stored
 * progress and the return to play. Win finishes a game and steps frames until the results show,
 * and Stored opens the preferences file with a separate store. Progress is checked right after the
 * results appear; the buttons, LevelChanged and the level-up overlay are checked after the clock
 * has run through the bar's animation, one second for each step.
 */
using Brisle.Board.Engine;
using Brisle.Platform.Storage;
using Brisle.UI;
using Brisle.Utilities;

namespace Brisle.Tests.game.ui;

public class ResultsScreenTests
{
    /// <summary>Wins a one-suit game through the board's test layout and waits for the results to show.</summary>
    private static void Win(ScreensFixture f)
    {
        f.Board.MoveCardsToFoundationsForTest();
        // Stops as soon as the results show, so a caller starts at the beginning of the bar's
        // animation; after 600 frames without results the assert fails.
        for (int i = 0; i < 600 && !f.Screens.Results.IsShown; i++) f.Frame();
        Assert.True(f.Screens.Results.IsShown);
    }

    private static (int Level, int Xp) Stored(ScreensFixture f)
    {
        // Read back from the file: what survives a quit during the animation.
        var reread = new PreferenceStore(Path.Combine(f.Host.DataPath, "preferences.json"), new Brisle.Platform.Engine.AppLog());
        // The defaults, level 1 and 0 points, are returned for keys the file does not hold.
        return (reread.GetInt(TessarinePreferenceKeys.PlayerLevel, 1), reread.GetInt(TessarinePreferenceKeys.PlayerXP, 0));
    }

    /// <summary>
    /// Row one: 0 + 250 fills level 1's 150 and leaves 100 at level 2. Row three: 250 fills level
    /// 2's 200 and leaves 50 at level 3.
    /// </summary>
    [Theory]
    // The first win is a personal best: 250 points with one suit. Levels 1 to 5 need 150, 200, 250, 300, 350.
    [InlineData(1, 0, 2, 100, 1)]
    [InlineData(1, 100, 3, 0, 2)]
    [InlineData(2, 0, 3, 50, 1)]
    [InlineData(5, 10, 5, 260, 0)]
    public void TheEndOfTheChainIsStoredAndFlushedTheMomentTheResultsShow(int level, int xp, int endLevel, int endXp, int levelUps)
    {
        using var f = new ScreensFixture(beforeBuild: g =>
        {
            // Has to be in the preferences before the build, since the game takes its starting
            // progress from there.
            g.Host.Preferences.SetInt(TessarinePreferenceKeys.PlayerLevel, level);
            g.Host.Preferences.SetInt(TessarinePreferenceKeys.PlayerXP, xp);
        });
        List<string> heard = f.Hear(TessarineMessengerEvents.LevelChanged);
        Win(f);

        Assert.Equal((endLevel, endXp), Stored(f));
        Assert.Equal("250 XP", f.Screens.Results.XpText!.Text);
        // The buttons stay hidden until the bar has finished, although the result is already
        // stored.
        Assert.False(f.Screens.ResultsNewGameButton.Owner.ActiveSelf);
        Assert.Empty(heard);

        // One second per level passed, then the buttons and, if a level was gained, one "LevelChanged".
        f.Seconds(1f * (levelUps + 1) + 0.2f);
        // The clock now stands 0.2 seconds past the last step: 2.2 seconds for one level-up, 1.2
        // for none.
        Assert.True(f.Screens.ResultsNewGameButton.Owner.ActiveSelf);
        Assert.True(f.Screens.ResultsReplayButton.Owner.ActiveSelf);
        // The message tells that a level was gained, not how many, so two level-ups also count as
        // one.
        Assert.Equal(levelUps > 0 ? 1 : 0, heard.Count);
        Assert.Equal(levelUps > 0, f.Screens.LevelUp.IsShown);
        Assert.Equal((endLevel, endXp), (LevelManager.Instance.GetLevel(), LevelManager.Instance.GetXP()));
        Assert.Equal("Level " + endLevel, f.Screens.Results.LevelText!.Text);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void AWinCrossingTwoLevelsShowsEachInTurnAndAnnouncesOnceAtTheEnd()
    {
        // 140 of level 1's 150 points, then a 4-suit personal best of 600: level 1 fills, level 2 (200)
        // fills, level 3 (250) fills, 140 carry into level 4.
        using var f = new ScreensFixture(beforeBuild: g =>
        {
            // Only the points are set; the chain is expected to start at level 1.
            g.Host.Preferences.SetInt(TessarinePreferenceKeys.PlayerXP, 140);
            // One suit is switched off and four on before the build, so the first deal uses the
            // new setting.
            SettingsManager.Instance.UpdateSetting(Setting.OneSuit, false);
            SettingsManager.Instance.UpdateSetting(Setting.FourSuits, true);
        });
        List<string> heard = f.Hear(TessarineMessengerEvents.LevelChanged);
        f.Board.MoveCardsToFoundationsForTest();
        for (int i = 0; i < 600 && !f.Screens.Results.IsShown; i++) f.Frame();
        // Read as soon as the results show, so the plan can be compared with what the frames then
        // display.
        LevelBarChain chain = f.Screens.Results.CurrentChain!;
        // Distances per step are 10, 200, 250 and 140, which must make up the 600 points won.
        int won = chain.Steps.Sum(s => s.ToXp - s.FromXp);
        Assert.Equal(600, won);
        Assert.Equal(new[] { 1, 2, 3, 4 }, chain.Steps.Select(s => s.Level));
        Assert.Equal((4, 140), Stored(f));

        var levelTexts = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            f.Frame();
            string t = f.Screens.Results.LevelText!.Text;
            // Stores a text only on a change, so a level shown for many frames appears once, and
            // one shown again later would appear twice.
            if (levelTexts.Count == 0 || levelTexts[^1] != t) levelTexts.Add(t);
            // The first 200 frames fall before the end of the four steps, where an announcement
            // would be too early.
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
        Win(f);
        Assert.False(f.Screens.MainCanvas.Toolbar!.Owner.ActiveSelf);
        // The new game button only appears once the animation has ended, so the clock is moved
        // past it before the click.
        f.Seconds(3f);
        f.Screens.ResultsNewGameButton.Click();
        Assert.False(f.Screens.Results.IsShown);
        Assert.True(f.Screens.MainCanvas.Toolbar.Owner.ActiveSelf);
        // The new deal has to finish before the board can be won again.
        f.Settle();

        Win(f);
        // The buttons were visible after the first win, so this shows that each showing of the
        // results starts by hiding them.
        Assert.False(f.Screens.ResultsNewGameButton.Owner.ActiveSelf);
        Assert.Equal(Brisle.Platform.Text.Localization.Current.Get("BestScore"), f.Screens.Results.StatusText!.Text);
    }
}
