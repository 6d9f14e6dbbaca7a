/*
 * Drives a whole board through BoardFixture to check behaviour that shows only in its timing and
 * geometry. The first test deals a row, asks for a replay by broadcast and steps the clock across
 * the delay before the new deal. The second flips the left-hand setting on a settled board and
 * compares positions. Both call Settle before reading the board, so that no deal is still under
 * way.
 */
using System.Numerics;
using Brisle.Board.Engine;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Board;

public class ReplayAndLayoutTests
{
    [Fact]
    public void AReplayDealsTheSameDeckHalfASecondAfterTheRequest()
    {
        using var f = new BoardFixture(AnimationSetting.Fast);
        f.Settle();
        int seed = f.Board.GameEngine.GetSeedNumber();
        string id = f.Board.GameEngine.GetGameId();
        List<int> firstStock = f.Stock.GetShadowPresentation();
        // One row takes the stock from 50 cards to 40, which gives the replay something to take
        // back.
        f.Board.StockClicked();
        f.Settle();
        f.Messages.Clear();

        TessarineMessenger.Broadcast(TessarineMessengerEvents.StartReplayGame);
        // Time is read at 0.45 s and again at 0.45 + 0.1 = 0.55 s, on either side of the half
        // second; the stock still at 40 shows that the old table stays until then.
        f.Seconds(0.45f);
        Assert.DoesNotContain(TessarineMessengerEvents.CardDistributeAnimationDidStart, f.Messages);
        Assert.Equal(40, f.Stock.cards.Count);
        f.Seconds(0.1f);
        Assert.Contains(TessarineMessengerEvents.CardDistributeAnimationDidStart, f.Messages);
        f.Settle();

        Assert.Equal(seed, f.Board.GameEngine.GetSeedNumber());
        // Only the id changes: a replay is a new game on the old seed, so its moves start from
        // zero.
        Assert.NotEqual(id, f.Board.GameEngine.GetGameId());
        Assert.Equal(firstStock, f.Stock.GetShadowPresentation());
        Assert.Equal(0, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Fact]
    public void TheLeftHandLayoutMirrorsStockPilesAndFoundations()
    {
        using var f = new BoardFixture(AnimationSetting.Off);
        f.Settle();
        Assert.Equal(new Vector3(1.8f, -0.36f, 0f), f.Stock.Transform.LocalPosition);
        Assert.Equal(0.995f, f.Stock.boxCollider2D!.Size.X, 4);
        Assert.Equal(-0.3f, f.Stock.boxCollider2D.Offset.X, 4);

        SettingsManager.Instance.UpdateSetting(Setting.LeftHand, true);
        f.Settle();

        Assert.Equal(new Vector3(-1.8f, -0.36f, 0f), f.Stock.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.8f, -0.36f, 0f), f.Board.foundations[0].Transform.Position);
        // Foundations step inwards from the mirrored edge, so number 7 lies at 1.8 - 1.05 = 0.75.
        Assert.Equal(new Vector3(1.8f - 0.15f * 7, -0.36f, 0f), f.Board.foundations[7].Transform.Position);
        Assert.Equal(0.3f, f.Stock.boxCollider2D.Offset.X, 4);
        // The next pile to deal is the outermost: at the stock's x + 0.15 · 4 now.
        Assert.Equal(-1.8f + 0.6f, f.Stock.cards[0].Transform.Position.X, 4);
        Assert.Equal(-1.8f, f.Stock.cards[^1].Transform.Position.X, 4);
    }
}
