using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Board;

public class CollectUndoAndRowTests
{
    private const string FullSpades = "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S";

    private static int AllCards(GameShadowBoard b) =>
        b.stock.Count + b.foundations.Sum(f => f.foundation.Count) + b.tableaus.Sum(t => t.closeCards.Count + t.openCards.Count);

    [Fact]
    public void CompletingASuitCollectsItAndUndoBringsBackTheRunAndClosesTheTurnedUpCard()
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        f.Arrange(BoardFixture.Fill("5D | " + FullSpades, "AS"));
        Card ace = f.Column(1).LastCard()!;
        Card king = f.Column(0).GetActiveCard()!;

        f.Tap(ace);
        // The ace lands (0.375 s), then the thirteen cards fly one by one, 0.15 s each.
        f.Seconds(0.45f);
        Assert.Same(f.Board.foundations[0], king.Holder);
        Assert.False(f.Column(0).GetActiveCard()!.View!.IsFaceShown); // 5D turns up only after the thirteen steps
        f.Seconds(1.9f);
        Assert.False(f.Column(0).GetActiveCard()!.View!.IsFaceShown); // 0.375 + 1.95 + half a flip not reached
        f.Seconds(0.3f);
        Assert.True(f.Column(0).GetActiveCard()!.View!.IsFaceShown);
        f.Settle();

        Foundation foundation = f.Board.foundations[0];
        Assert.Equal(13, foundation.CardCount());
        Assert.Equal(f.Board.foundations[0].BaseOrder + 12, king.View!.OrderInLayer);
        Assert.True(king.Owner.ActiveSelf);
        Assert.All(king.Skip(1), c => Assert.False(c.Owner.ActiveSelf));
        Assert.Equal("0|" + BoardFixture.CardNumber("5D"), f.Describe(0));
        Assert.Equal(2, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
        // The collection's landing: the target message first, then the collect message.
        int collected = f.Messages.IndexOf(TessarineMessengerEvents.CardAutoCollectAnimationDidFinish);
        Assert.Equal(TessarineMessengerEvents.CardTargetAnimationDidFinish, f.Messages[collected - 1]);

        f.Board.Undo();
        f.Settle();
        Assert.Equal(0, foundation.CardCount());
        Assert.Equal(1, f.Column(0).GetClosedCardsCount());
        Assert.Same(king, f.Column(0).GetActiveCard());
        Assert.Equal(13, king.Count());
        // The run is one chain again, mirrored by the hierarchy.
        foreach (Card c in king)
            if (c.FollowingCard != null) Assert.Same(c.Transform, c.FollowingCard.Transform.Parent);
        Assert.False(king.IsOrderCorrupted());
        Assert.All(king, c => Assert.True(c.Owner.ActiveSelf));

        f.Board.Undo();
        f.Settle();
        Assert.Same(ace, f.Column(1).LastCard());
        Assert.Equal(12, king.Count());
    }

    [Theory]
    [InlineData(AnimationSetting.Fast)]
    [InlineData(AnimationSetting.Off)]
    public void ARowDealAndItsUndoKeepAllCardsSavedAndTheNextDealRepeatsTheRow(AnimationSetting speed)
    {
        using var f = new BoardFixture(speed);
        f.DealSeed(7, SuitCount.Four);
        List<int> pile = f.Stock.cards.Take(10).Select(c => c.RawIndex).ToList();

        f.Tap(f.Stock.cards[0]); // the stock's rectangle covers the piles
        // Without animations the routine never waits: the row is out when the tap returns.
        Assert.Equal(speed != AnimationSetting.Off, f.Board.IsStockAnimationActive);
        f.Settle();
        Assert.False(f.Board.IsStockAnimationActive);
        Assert.Equal(pile, f.Board.tableaus.Select(t => t.LastCard()!.RawIndex));
        Assert.All(f.Board.tableaus, t => Assert.True(t.LastCard()!.CardOpen));
        Assert.Equal(40, f.Stock.cards.Count);
        Assert.Equal(1, f.Board.GameEngine.GetCurrentGameScore().MoveCount);

        f.Board.Undo();
        // Saved right after the undo began: every card is somewhere in the record.
        GameShadowBoard saved = JsonRecord.FromJson<GameShadowBoard>(f.Host.Preferences.GetString(TessarinePreferenceKeys.ShadowBoardString, ""));
        Assert.Equal(104, AllCards(saved));
        Assert.Equal(pile, saved.stock.Take(10));
        f.Settle();
        Assert.Equal(50, f.Stock.cards.Count);
        Assert.All(f.Stock.cards.Take(10), c => Assert.False(c.CardOpen));
        Assert.Single(f.Stock.cards.Take(10), c => c.Owner.ActiveSelf);

        f.Board.StockClicked();
        f.Settle();
        Assert.Equal(pile, f.Board.tableaus.Select(t => t.LastCard()!.RawIndex));
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void ARowDealIsAMoveEvenAsTheFirstOne()
    {
        using var f = new BoardFixture(AnimationSetting.Off);
        f.DealSeed(3, SuitCount.One);
        for (int i = 0; i < 5; i++)
        {
            f.Board.StockClicked();
            f.Settle();
        }
        Assert.False(f.Stock.HasCards());
        Assert.Equal(5, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
        f.Board.StockClicked(); // empty stock: nothing
        f.Settle();
        Assert.Equal(5, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the undo of a row, taking its cards back one by one
    public void ANewGameDuringARowDealOrItsUndoStopsIt(bool undo)
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        // A restored table hands the stock the first card objects, which the new deal puts on the columns.
        f.Arrange(BoardFixture.Fill(), stockRows: 1);
        f.Board.StockClicked();
        if (undo)
        {
            f.Settle();
            f.Board.Undo();
        }
        f.Seconds(0.4f); // a few cards of the row are out (or back)
        Assert.True(f.Board.IsStockAnimationActive);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StartNewGame);
        f.Settle();
        f.Seconds(2f);

        Assert.False(f.Board.IsStockAnimationActive);
        Assert.False(f.Board.IsMovingCard);
        Assert.Equal(50, f.Stock.cards.Count);
        for (int k = 0; k < 10; k++)
        {
            Assert.Equal(k < 4 ? 5 : 4, f.Column(k).GetClosedCardsCount());
            Assert.Equal(1, f.Column(k).OpenedCardsCount());
            Tableau t = f.Column(k);
            Assert.True(t.LastCard()!.View!.IsFaceShown);
            // Nothing left over from the stopped routine moves a card of the new deal.
            var cards = new List<Card>(t.GetClosedCards()) { t.LastCard()! };
            for (int i = 0; i < cards.Count; i++)
            {
                Assert.Same(t.Transform, cards[i].Transform.Parent);
                Assert.Equal(t.GetCardPositionForCard(i), cards[i].Transform.Position);
            }
        }
        Assert.All(f.Stock.cards, c => Assert.Same(f.Stock.Transform, c.Transform.Parent));
        Assert.Equal(0, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void UndoWithAnEmptyLogOrDuringAnAnimationDoesNothing()
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        f.Arrange(BoardFixture.Fill("KS | 7H", "KS | 8C"));
        f.Board.Undo();
        Assert.Equal(0, f.Board.GameEngine.GetCurrentGameScore().MoveCount);

        f.Board.CardClicked(f.Column(0).LastCard()!);
        f.Board.Undo(); // the card is still flying
        f.Settle();
        Assert.Equal(2, f.Column(1).OpenedCardsCount());
        f.Board.Undo();
        f.Settle();
        Assert.Equal(1, f.Column(1).OpenedCardsCount());
        Assert.Equal(1, f.Column(0).OpenedCardsCount());
    }
}
