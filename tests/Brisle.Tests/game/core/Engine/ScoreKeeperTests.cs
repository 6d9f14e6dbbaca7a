/*
 * Checks how GameScoreKeeper counts points, moves and seconds, from a single action through undo
 * to a win and the next game. A keeper works over a GamePersistentStore on the host's preferences,
 * so tests plant a running game by setting its keys and calling GameLoaded. GameStarted sets the
 * suit count that the points for a completed suit depend on.
 */
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Engine;

public class ScoreKeeperTests
{
    private static GameAction Action(int from, int to, bool broke) =>
        new() { FromCardHolderRawIndex = from, ToCardHolderRawIndex = to, CardRawIndex = 13, DidBreakHolderStructure = broke };

    [Theory]
    [InlineData(SuitCount.One, 100, 101, false, 0)]
    [InlineData(SuitCount.One, 100, 101, true, 10)]
    [InlineData(SuitCount.One, 999, 0, false, 0)]
    [InlineData(SuitCount.One, 100, 10, false, 150)]
    [InlineData(SuitCount.Two, 109, 17, true, 210)]
    [InlineData(SuitCount.Four, 100, 13, false, 250)]
    [InlineData(SuitCount.Four, 9, 18, false, 0)]
    [InlineData((SuitCount)3, 100, 10, true, 10)]
    public void PointsOfAnAction(SuitCount suits, int from, int to, bool broke, int points)
    {
        using var host = new GameTestHost();
        var keeper = new GameScoreKeeper(new GamePersistentStore());
        // Moves from a column to holders 10, 13 and 17 earn 150, 250 and 200 points with one, four
        // and two suits, and a broken structure adds 10, hence 210. A suit count of 3 has no such
        // award, which leaves the 10.
        keeper.GameStarted(suits);
        Assert.Equal(points, keeper.GetScoreForGameAction(Action(from, to, broke)));
    }

    [Fact]
    public void UndoCostsThePointsPlusFiveCountsAsAMoveAndNeverGoesBelowZero()
    {
        using var host = new GameTestHost();
        int updates = 0;
        TessarineMessenger.AddListener(TessarineMessengerEvents.ScoreUpdated, () => updates++);
        var keeper = new GameScoreKeeper(new GamePersistentStore());
        keeper.GameStarted(SuitCount.Two);
        keeper.GameActionSubmitted(Action(100, 10, true));  // 210
        keeper.GameActionSubmitted(Action(101, 102, true)); // 220
        keeper.GameActionUndone(Action(101, 102, true));    // -15
        Assert.Equal((205, 3), (keeper.Score, keeper.MoveCount));
        // The cost is 210 + 5 = 215 against a score of 205, so the score stops at 0 while the move
        // still counts.
        keeper.GameActionUndone(Action(100, 10, true));     // -215
        Assert.Equal((0, 4), (keeper.Score, keeper.MoveCount));
        // One update comes from GameStarted and one from each of the four actions and undos.
        Assert.Equal(5, updates);
    }

    [Theory]
    [InlineData(250, 1000, 5000)]
    [InlineData(7, 0, 142_857)]
    [InlineData(0, 300, 300)]
    [InlineData(1_000_001, 10, 10)]
    public void AWinAddsTheTimeBonus(int seconds, int score, int final)
    {
        using var host = new GameTestHost();
        var store = new GamePersistentStore();
        // The bonus is 1,000,000 divided by the seconds, rounded down: 250 seconds add 4,000 to
        // 1,000. Zero seconds add nothing instead of dividing by zero, and 1,000,001 seconds round
        // down to 0.
        host.Prefs.SetInt("GameDuration", seconds);
        host.Prefs.SetInt("GameScore", score);
        host.Prefs.SetInt("GameMoveCount", 1);
        var keeper = new GameScoreKeeper(store);
        keeper.GameLoaded();
        keeper.GameWon();
        // The win clears the keeper's duration, while the end statistics keep the seconds played.
        Assert.Equal((final, 0, true), (keeper.Score, keeper.Duration, keeper.DidWin));
        Assert.Equal((final, seconds), (StatsKeeper.Instance.GameEndStats.Score, StatsKeeper.Instance.GameEndStats.Duration));
    }

    [Fact]
    public void AnAbandonedGamesSecondsJoinThePlayTimeAndAWonGamesOnlyOnce()
    {
        using var host = new GameTestHost();
        host.Prefs.SetInt("GameDuration", 95);
        var keeper = new GameScoreKeeper(new GamePersistentStore());
        keeper.GameLoaded();
        keeper.GameStarted(SuitCount.One);
        Assert.Equal(95, host.Prefs.GetInt("TotalDurationStat"));

        host.Prefs.SetInt("GameDuration", 40);
        keeper.GameLoaded();
        keeper.GameWon();
        keeper.GameStarted(SuitCount.One);
        // The total is 95 + 40. Counting the won game again at the next start would make it 175.
        Assert.Equal(135, host.Prefs.GetInt("TotalDurationStat"));
    }
}
