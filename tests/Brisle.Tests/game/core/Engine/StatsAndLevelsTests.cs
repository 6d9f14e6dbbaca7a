/*
 * Checks the statistics kept for each suit count, the status of a win, and the player's level and
 * points. Tests run on a GameTestHost with a clock they can set, and call StatsKeeper and
 * LevelManager through their Instance singletons. Most go through Win, which plays one game from
 * start to finish and returns the GameEndStats that LevelManager turns into points. Results are
 * checked both through the getters and in the stored preferences: one JSON record for each suit
 * count, plus a play time and a last win date that the suit counts share.
 */
using System.Globalization;
using Brisle.Board.Engine;

namespace Brisle.Tests.game.core.Engine;

public class StatsAndLevelsTests
{
    /// <summary>
    /// A fixed time, so dates don't depend on the day the tests run. Tests move to another day by
    /// adding whole days to it.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The stored win date is a local calendar day, so the expected text is converted from the
    /// host's UTC clock at the time of the call and follows later changes to that clock.
    /// </summary>
    private static string Today(GameTestHost host) =>
        host.Clock.UtcNow.ToLocalTime().ToString("MM/dd/yyyy", CultureInfo.InvariantCulture);

    /// <summary>
    /// Passing true for both flags says that the previous game was started and won, so the running
    /// streak survives. The calls follow the order of a real game, and GameEndStats is read last
    /// because it describes the game just completed.
    /// </summary>
    private static GameEndStats Win(StatsKeeper stats, int duration, int score, int moves, SuitCount suits = SuitCount.One)
    {
        stats.RecordGamePlay(suits, didWonLastGame: true, didStartLastGame: true);
        stats.GameStarted(suits);
        stats.RecordCompletedGame(new CurrentGameScore(duration, score, moves), suits);
        return stats.GameEndStats;
    }

    /// <summary>
    /// Starting from an empty record, 388 seconds and 142 moves become the best values, so a stored
    /// 0 counts as "none yet" and not as an unbeatable minimum. The record's totalTime stays 0,
    /// because play time goes to TotalDurationStat instead.
    /// </summary>
    [Fact]
    public void TheRecordIsStoredAsCompactJsonInFieldOrder()
    {
        using var host = new GameTestHost(utcNow: Noon);
        StatsKeeper stats = StatsKeeper.Instance;
        Win(stats, 388, 5420, 142);
        Assert.Equal("{\"gamesWon\":1,\"gamesPlayed\":1,\"bestScore\":5420,\"leastMoves\":142,\"bestTime\":388,\"currentWinningStreak\":1,\"longestWinningStreak\":1,\"totalTime\":0}",
            host.Prefs.GetString("OneSuitStats"));
        Assert.Equal(388, host.Prefs.GetInt("TotalDurationStat"));
        Assert.False(host.Prefs.IsDirty);
    }

    [Fact]
    public void AStoredRecordReadsAndWritesBackUnchanged()
    {
        const string stored = "{\"gamesWon\":3,\"gamesPlayed\":7,\"bestScore\":5420,\"leastMoves\":142,\"bestTime\":388,\"currentWinningStreak\":2,\"longestWinningStreak\":2,\"totalTime\":0}";
        using var host = new GameTestHost(utcNow: Noon);
        host.Prefs.SetString("FourSuitStats", stored);
        StatsKeeper stats = StatsKeeper.Instance;
        Assert.Equal((3, 7, 5420, 142, 388, 2, 2), (stats.GamesWon(SuitCount.Four), stats.GamesPlayed(SuitCount.Four), stats.BestScore(SuitCount.Four),
            stats.LeastMoves(SuitCount.Four), stats.BestTime(SuitCount.Four), stats.CurrentStreak(SuitCount.Four), stats.LongestStreak(SuitCount.Four)));
        // Saving without having played must give the same text, so reading loses no field and
        // changes no order.
        stats.SaveStats(SuitCount.Four);
        Assert.Equal(stored, host.Prefs.GetString("FourSuitStats"));
    }

    [Fact]
    public void BestsTiesAndTheWonStatusOverThreeDays()
    {
        using var host = new GameTestHost(utcNow: Noon);
        StatsKeeper stats = StatsKeeper.Instance;
        LevelManager levels = LevelManager.Instance;

        // The first win beats an empty record in all three values, and a personal best with one
        // suit is worth 250 points.
        GameEndStats first = Win(stats, 300, 2000, 150);
        Assert.Equal((true, true, true, GameWonStatus.PersonalBest), (first.IsBestDuration, first.IsBestScore, first.IsBestMoveCount, first.GameWonStatus));
        Assert.Equal(250, levels.CalculateXp(first));
        Assert.Equal(Today(host), host.Prefs.GetString("GameWonDate")); // recorded even for a best score

        GameEndStats lower = Win(stats, 400, 1000, 150); // same day, lower score; equal moves count as a best
        Assert.Equal((false, false, true, GameWonStatus.GameWon), (lower.IsBestDuration, lower.IsBestScore, lower.IsBestMoveCount, lower.GameWonStatus));
        Assert.Equal(100, levels.CalculateXp(lower));

        host.Clock.UtcNow = Noon.AddDays(1);
        // The duration of 300 equals the best and so counts as one, but the score of 1500 is below
        // 2000. The status depends on the score: without a best score, the first win on a new date
        // gives FirstWinOfTheDay.
        GameEndStats nextDay = Win(stats, 300, 1500, 200);
        Assert.Equal((true, false, GameWonStatus.FirstWinOfTheDay), (nextDay.IsBestDuration, nextDay.IsBestScore, nextDay.GameWonStatus));
        Assert.Equal(200, levels.CalculateXp(nextDay));

        host.Clock.UtcNow = Noon.AddDays(2);
        // This is also the first win of its day, but equalling the best score of 2000 makes it
        // PersonalBest, which takes precedence. The date is still recorded.
        GameEndStats tie = Win(stats, 500, 2000, 400, SuitCount.One);
        Assert.Equal((true, GameWonStatus.PersonalBest), (tie.IsBestScore, tie.GameWonStatus));
        Assert.Equal(Today(host), host.Prefs.GetString("GameWonDate"));

        GameStats record = stats.GetGameStats(SuitCount.One);
        Assert.Equal((4, 4, 2000, 150, 300), (record.gamesWon, record.gamesPlayed, record.bestScore, record.leastMoves, record.bestTime));
        // All four games were played with one suit, yet asking for four suits gives 300 + 400 +
        // 300 + 500 = 1500, because the play time is one total for all suit counts.
        Assert.Equal(1500, stats.TotalTime(SuitCount.Four));
    }

    /// <summary>
    /// The streak falls to 0 only if the last game had a move and was not won. A game left before
    /// its first move costs nothing.
    /// </summary>
    [Theory]
    // moves in the abandoned game, whether it was won, streak left on the starting suit count
    [InlineData(true, false, 0)]
    [InlineData(false, false, 3)]
    [InlineData(true, true, 3)]
    public void AGameAbandonedAfterAMoveBreaksTheStreak(bool hadMove, bool won, int streak)
    {
        using var host = new GameTestHost(utcNow: Noon);
        StatsKeeper stats = StatsKeeper.Instance;
        for (int i = 0; i < 3; i++) Win(stats, 100, 100, 100);
        // Win has built a streak of three. This call stands for the start of the next game and
        // reports how the previous one ended. The longest streak must stay 3 even when the current
        // one is cleared.
        stats.RecordGamePlay(SuitCount.One, won, hadMove);
        Assert.Equal((streak, 3), (stats.CurrentStreak(SuitCount.One), stats.LongestStreak(SuitCount.One)));
    }

    [Fact]
    public void TheStreakBrokenIsThatOfTheSuitCountNowStarting()
    {
        using var host = new GameTestHost(utcNow: Noon);
        StatsKeeper stats = StatsKeeper.Instance;
        Win(stats, 100, 100, 100, SuitCount.Two);
        Win(stats, 100, 100, 100, SuitCount.Four);
        // RecordGamePlay is told only the suit count of the new game, so it clears that streak,
        // from 1 to 0, and the four-suit streak stays at 1.
        stats.RecordGamePlay(SuitCount.Two, didWonLastGame: false, didStartLastGame: true); // a four-suit game abandoned
        Assert.Equal((0, 1), (stats.CurrentStreak(SuitCount.Two), stats.CurrentStreak(SuitCount.Four)));
    }

    [Fact]
    public void TheWinDateIsWrittenWithSlashesInAnyCultureAndAnOldLocalFormIsStillRead()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // In a custom date format a plain slash stands for the culture's own separator, which
            // is a dot in German, so this culture reveals a date written without a fixed one.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var host = new GameTestHost(utcNow: Noon);
            DateTime local = host.Clock.UtcNow.ToLocalTime().Date;
            // IsFirstWin also writes: the first call finds no date, stores today's and returns
            // true, so the second call returns false.
            Assert.True(StatsKeeper.Instance.IsFirstWin());
            Assert.Equal(local.ToString("MM'/'dd'/'yyyy", CultureInfo.InvariantCulture), host.Prefs.GetString("GameWonDate"));
            Assert.False(StatsKeeper.Instance.IsFirstWin());

            host.Prefs.SetString("GameWonDate", local.ToString("d", CultureInfo.CurrentCulture)); // e.g. 14.03.2026
            Assert.False(StatsKeeper.Instance.IsFirstWin());
            // Text that can't be read as a date counts as no win today.
            host.Prefs.SetString("GameWonDate", "not a date");
            Assert.True(StatsKeeper.Instance.IsFirstWin());
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when an assertion
            // fails, or later tests could run under the German one.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ADamagedRecordResetsOnlyItself()
    {
        string data;
        using (var host = new GameTestHost(utcNow: Noon))
        {
            data = host.DataPath;
            foreach (SuitCount suits in new[] { SuitCount.One, SuitCount.Two, SuitCount.Four }) Win(StatsKeeper.Instance, 60, 500, 99, suits);
            // JSON cut off in the middle, which can't be parsed at all. Only this key is damaged.
            host.Prefs.SetString("TwoSuitStats", "{\"gamesWon\":");
            // Writes the damaged text out, so that the next host finds it under the same path.
            host.Prefs.Save();
        }
        using (new GameTestHost(data))
        {
            StatsKeeper stats = StatsKeeper.Instance;
            Assert.Equal((1, 0, 1), (stats.GamesWon(SuitCount.One), stats.GamesWon(SuitCount.Two), stats.GamesWon(SuitCount.Four)));
            Assert.Equal(0, stats.BestScore(SuitCount.Two));
            Assert.Equal(500, stats.BestScore(SuitCount.Four));
        }
    }

    /// <summary>
    /// A fraction, a null, an object or an array gives 0, while 9e2 is a whole number and gives
    /// 900. 2147483648 is one above the largest int, and 1e400 is too large even for a double, yet
    /// both are clamped instead of dropped. The last row is valid JSON but no object, so no field
    /// is found.
    /// </summary>
    [Theory]
    // gamesWon, gamesPlayed, bestScore: a bad field reads as 0, the others keep their values.
    [InlineData("{\"gamesWon\":\"x\",\"gamesPlayed\":7,\"bestScore\":900}", 0, 7, 900)]
    [InlineData("{\"gamesWon\":null,\"gamesPlayed\":{\"int\":3},\"bestScore\":900}", 0, 0, 900)]
    [InlineData("{\"gamesWon\":2.5,\"gamesPlayed\":[7],\"bestScore\":9e2}", 0, 0, 900)]
    // Out of range: clamped at 0 and at the largest int.
    [InlineData("{\"gamesWon\":-5,\"gamesPlayed\":2147483648,\"bestScore\":900}", 0, int.MaxValue, 900)]
    [InlineData("{\"gamesWon\":-99999999999999999999999,\"gamesPlayed\":99999999999999999999999,\"bestScore\":1e400}", 0, int.MaxValue, int.MaxValue)]
    [InlineData("[3,7,900]", 0, 0, 0)]
    public void EachStoredFieldIsReadOnItsOwnAndKeptInRange(string stored, int won, int played, int best)
    {
        using var host = new GameTestHost(utcNow: Noon);
        host.Prefs.SetString("OneSuitStats", stored);
        StatsKeeper stats = StatsKeeper.Instance;
        Assert.Equal((won, played, best), (stats.GamesWon(SuitCount.One), stats.GamesPlayed(SuitCount.One), stats.BestScore(SuitCount.One)));
    }

    [Fact]
    public void CountsAndThePlayTimeStopAtTheLargestIntInsteadOfWrapping()
    {
        using var host = new GameTestHost(utcNow: Noon);
        // The longest streak is left out and starts at 0, so it can reach the largest int only by
        // being raised to the current streak.
        host.Prefs.SetString("OneSuitStats", "{\"gamesWon\":2147483647,\"gamesPlayed\":2147483647,\"currentWinningStreak\":2147483647}");
        // Leaves room for 10 more seconds. The win below adds 60, which would wrap to a negative
        // number without the limit.
        host.Prefs.SetInt("TotalDurationStat", int.MaxValue - 10);
        StatsKeeper stats = StatsKeeper.Instance;
        Win(stats, 60, 500, 99);
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue), (stats.GamesWon(SuitCount.One), stats.GamesPlayed(SuitCount.One),
            stats.CurrentStreak(SuitCount.One), stats.LongestStreak(SuitCount.One)));
        Assert.Equal(int.MaxValue, host.Prefs.GetInt("TotalDurationStat"));
        // The total is read from the preferences at the time of the call, and a negative one
        // counts as 0.
        host.Prefs.SetInt("TotalDurationStat", -40);
        Assert.Equal(0, stats.TotalTime(SuitCount.One));
    }

    [Fact]
    public void ResetZeroesStatisticsButKeepsTheDayLevelAndPoints()
    {
        using var host = new GameTestHost(utcNow: Noon);
        Win(StatsKeeper.Instance, 60, 500, 99, SuitCount.Four);
        LevelManager.Instance.LevelUp();
        // Set after LevelUp, because LevelUp puts the points back to 0.
        LevelManager.Instance.SetXP(30);
        string day = host.Prefs.GetString("GameWonDate");
        StatsKeeper.Instance.Reset();
        Assert.Equal(0, StatsKeeper.Instance.GamesWon(SuitCount.Four));
        Assert.Equal("{\"gamesWon\":0,\"gamesPlayed\":0,\"bestScore\":0,\"leastMoves\":0,\"bestTime\":0,\"currentWinningStreak\":0,\"longestWinningStreak\":0,\"totalTime\":0}",
            host.Prefs.GetString("FourSuitStats"));
        // The default of -1 tells a stored 0 from a missing key, so Reset has to write the zero.
        // Level 2 and 30 points remain, and so does the win date.
        Assert.Equal((0, day, 2, 30), (host.Prefs.GetInt("TotalDurationStat", -1), host.Prefs.GetString("GameWonDate"), LevelManager.Instance.GetLevel(), LevelManager.Instance.GetXP()));
    }

    /// <summary>
    /// The cost rises by 50 at a time, over ever wider ranges of levels, and the rows stand on both
    /// sides of the borders. Past 42 they fit one rise for each eight levels begun: level 50 needs
    /// 800, level 51 needs 850, and level 202, 160 levels on, needs 750 + 20 * 50 = 1750.
    /// </summary>
    [Theory]
    [InlineData(1, 150)]
    [InlineData(5, 350)]
    [InlineData(6, 350)]
    [InlineData(12, 450)]
    [InlineData(13, 500)]
    [InlineData(17, 500)]
    [InlineData(18, 550)]
    [InlineData(38, 750)]
    [InlineData(42, 750)]
    [InlineData(43, 800)]
    [InlineData(50, 800)]
    [InlineData(51, 850)]
    [InlineData(202, 1750)]
    [InlineData(203, 1800)]
    [InlineData(205, 1800)] // (205 - 202) / 10 is a real division: integer division would give 1750
    [InlineData(212, 1800)]
    [InlineData(213, 1850)]
    public void PointsNeededForALevel(int level, int points)
    {
        using var host = new GameTestHost();
        // The level is put straight into the preferences, so no test has to climb to it.
        host.Prefs.SetInt("PlayerLevel", level);
        Assert.Equal(points, LevelManager.Instance.GetLevelXP());
    }

    /// <summary>
    /// A first win of the day is worth twice a plain win. A personal best has its own amounts,
    /// which are no fixed multiple.
    /// </summary>
    [Theory]
    [InlineData(GameWonStatus.PersonalBest, 250, 350, 600)]
    [InlineData(GameWonStatus.FirstWinOfTheDay, 200, 300, 400)]
    [InlineData(GameWonStatus.GameWon, 100, 150, 200)]
    public void PointsOfAWin(GameWonStatus status, int one, int two, int four)
    {
        using var host = new GameTestHost();
        int Xp(SuitCount s) => LevelManager.Instance.CalculateXp(new GameEndStats { GameWonStatus = status, SuitCount = s });
        // The value 3 is none of the three suit counts, and such a value earns 0 points instead of
        // throwing.
        Assert.Equal((one, two, four, 0), (Xp(SuitCount.One), Xp(SuitCount.Two), Xp(SuitCount.Four), Xp((SuitCount)3)));
    }

    [Fact]
    public void ALevelUpIsFlushedWhileThePointsWaitForTheNextSave()
    {
        using var host = new GameTestHost();
        LevelManager levels = LevelManager.Instance;
        Assert.Equal((1, 0), (levels.GetLevel(), levels.GetXP()));
        // Setting points only marks the preferences as changed. 140 is below the 150 that level 1
        // needs, and LevelUp still raises the level, so it does not check the points itself.
        levels.SetXP(140);
        Assert.True(host.Prefs.IsDirty);
        levels.LevelUp();
        Assert.Equal((2, 0), (levels.GetLevel(), levels.GetXP()));
        Assert.True(host.Prefs.IsDirty); // the reset points come after the flush
    }
}
