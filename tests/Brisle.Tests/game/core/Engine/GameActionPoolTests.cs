/*
 * Checks the life of a pooled GameAction: handed out, reset on release, then handed out again as
 * the same object. The second test shows that starting a new game gives back the actions logged by
 * the old one, so a reference kept across NewGame reads as reset.
 */
using Brisle.Board.Engine;

namespace Brisle.Tests.game.core.Engine;

public class GameActionPoolTests
{
    [Fact]
    public void ActionsAreHandedOutResetOnReleaseAndReused()
    {
        using var host = new GameTestHost();
        GameAction a = GameActionPool.GetGameAction();
        GameAction b = GameActionPool.GetGameAction();
        a.CardRawIndex = 7;
        b.DidBreakHolderStructure = true;
        Assert.Equal(new[] { a, b }, GameActionPool.InUse);

        GameActionPool.ReleaseGameAction(a);
        Assert.Equal(0, a.CardRawIndex);
        Assert.Equal(new[] { b }, GameActionPool.InUse);
        Assert.Equal(new[] { a }, GameActionPool.Available);
        // Taking `a` out again puts both actions in use, which is why releasing all leaves two
        // available.
        Assert.Same(a, GameActionPool.GetGameAction());

        GameActionPool.ReleaseAllGameActions();
        Assert.Empty(GameActionPool.InUse);
        Assert.Equal(2, GameActionPool.Available.Count);
        Assert.False(b.DidBreakHolderStructure);
    }

    [Fact]
    public void ANewGameReleasesTheActionsOfTheOldOne()
    {
        using var host = new GameTestHost();
        var engine = new GameEngine(new FakeBoard());
        engine.NewGame(SuitCount.One);
        // The action must come from the pool, since the test expects to find it there again.
        GameAction action = GameActionPool.GetGameAction();
        action.FromCardHolderRawIndex = GameAction.StockRawIndex;
        engine.RegisterGameAction(action);
        engine.NewGame(SuitCount.One);
        Assert.Empty(engine.GetGameActions().gameActions);
        Assert.Equal(0, action.FromCardHolderRawIndex);
        Assert.Contains(action, GameActionPool.Available);
    }
}
