/*
 * Pins the level and wording of the lines that settings, deals and dropped undos leave in the log.
 * Logger is static, so the constructor resets and initializes it for each test, Dispose resets it
 * before the host goes, and the collection keeps the class from running beside others of that
 * collection. Lines flushes the logging system before reading, so that no pending line is missed.
 */
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Utilities.Logging;

namespace Brisle.Tests.game.core.Engine;

[Collection("KitStatics")]
public class GameLogLinesTests : IDisposable
{
    private readonly GameTestHost host = new();

    public GameLogLinesTests()
    {
        Logger.Reset();
        Logger.Initialize(new LoggerConfig.Builder().Prefix("Brisle-").Build());
    }

    public void Dispose()
    {
        Logger.Reset();
        host.Dispose();
    }

    private static string[] Lines()
    {
        ((LoggingSystem)Logger.System!).Flush().GetAwaiter().GetResult();
        return Logger.ReadLogs()!.TrimEnd('\n').Split('\n');
    }

    [Fact]
    public void SettingsDealsAndDroppedUndosWriteTheirLines()
    {
        SettingsManager settings = SettingsManager.Instance;
        settings.UpdateSetting(Setting.LeftHand, true);
        var board = new FakeBoard();
        var engine = new GameEngine(board);
        board.DealFrom(engine.NewGame(SuitCount.One));
        int seed = engine.GetSeedNumber();
        engine.ReplayGame();
        // Holder 55 is not on the board, so the undo below drops this action and writes the
        // warning.
        engine.RegisterGameAction(new GameAction { FromCardHolderRawIndex = 55, CardRawIndex = 1 });
        engine.UndoGameAction();

        // Everything before the first separator is cut off, leaving the level and the message.
        Assert.Equal(new[]
        {
            " | I | Read Settings: ",
            " | I | Write Settings: 00010001",
            $" | I | New Game: {seed}",
            $" | I | Replay Game: {seed}",
            " | W | Undo: dropped an action whose card 1 or holder 55 is not on the board",
        }, Lines().Select(l => l[l.IndexOf(" | ", StringComparison.Ordinal)..]));
    }
}
