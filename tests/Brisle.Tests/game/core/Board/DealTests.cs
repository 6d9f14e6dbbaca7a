/*
 * Checks what a new game deals and how long the animated deal takes. The first test deals a seeded
 * deck, then walks the same shuffled list across the ten columns and the stock to see that each
 * card is where its deck position puts it. The second advances the fixture's clock in short spans
 * and compares card positions, messages and the moving flag on both sides of the expected end. The
 * last reads the timing values from single columns without running a deal.
 */
using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Board;

public class DealTests
{
    [Fact]
    public void SeedZeroFourSuitsDealsSixAndFiveCardsWithTheLastFaceUpAndFiveStockPiles()
    {
        using var f = new BoardFixture();
        f.DealSeed(0, SuitCount.Four);
        // The expected cards come from the shuffler with the same seed and suit count, not from
        // fixed numbers, so the test pins the layout and not the shuffle itself.
        List<int> d = RandomDeckCreator.GetShuffledDeck(0, SuitCount.Four);

        int at = 0;
        for (int k = 0; k < 10; k++)
        {
            // Four columns of six and six of five use 4 * 6 + 6 * 5 = 54 cards. Column 0 takes
            // d[0] to d[5] with d[5] face up; column 4 starts at d[24].
            int n = k < 4 ? 6 : 5;
            GameShadowTableau column = f.Column(k).GetShadowPresentation();
            Assert.Equal(d.GetRange(at, n - 1), column.closeCards);
            Assert.Equal(new[] { d[at + n - 1] }, column.openCards);
            Card last = f.Column(k).LastCard()!;
            Assert.True(last.CardOpen);
            Assert.True(last.View!.IsFaceShown);
            Assert.Equal(InputCapacity.FULL, last.InputCapacity);
            Assert.All(f.Column(k).GetClosedCards(), c => Assert.Equal(InputCapacity.NONE, c.InputCapacity));
            at += n;
        }
        Assert.Equal(54, at);
        List<Card> stock = f.Stock.cards;
        Assert.Equal(50, stock.Count);
        // The first row goes d[103] to column 0 ... d[94] to column 9.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => d[103 - i]), stock.Select(c => c.RawIndex));
        for (int i = 0; i < 50; i++)
        {
            // Stock cards 0 to 9 give pile 4 and cards 40 to 49 give pile 0, so the row dealt
            // first has the highest layer.
            int pile = 4 - i / 10;
            Assert.Equal(pile, stock[i].View!.OrderInLayer);
            Assert.Equal(f.Stock.PilePosition(pile).X, stock[i].Transform.Position.X, 4);
        }
        Assert.Equal(5, stock.Count(c => c.Owner.ActiveSelf));
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void AnimatedDealLastsOneSecondAndATenthAndEndsWithTheFlipOfTheLastColumn()
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        // Settling and clearing first leaves in the list only the messages that this new game
        // broadcasts.
        f.Settle();
        f.Messages.Clear();
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StartNewGame);
        Assert.True(f.Board.IsMovingCard);
        Assert.Equal(new[] { TessarineMessengerEvents.CardDistributeAnimationDidStart, TessarineMessengerEvents.PresentingHintEnded }, f.Messages);
        // In column 109 the first move lasts 0.7 s, but the move to the place starts at 0.6 s (the pause is
        // -0.1 s) and takes over: the fifth card is on its place at 1 s, the deal ends at 1.1 s.
        Tableau last = f.Column(9);
        Card fifth = (Card)last.GetClosedCards()[4];
        f.Seconds(1.02f);
        Assert.Equal(last.GetCardPositionForCard(4).Y, fifth.Transform.Position.Y, 4);
        Assert.Equal(last.GetCardPositionForCard(4).X, fifth.Transform.Position.X, 4);
        // 1.1 s of deal, then the turn-up flip (two halves of 0.2 s) of column 109.
        f.Seconds(0.43f);
        // The clock stands at 1.02 + 0.43 = 1.45 s, just short of the flip's end at 1.1 + 0.4 =
        // 1.5 s; the next step reaches 1.57 s.
        Assert.DoesNotContain(TessarineMessengerEvents.CardDistributeAnimationDidFinish, f.Messages);
        Assert.True(f.Board.IsMovingCard);
        f.Seconds(0.12f);
        Assert.Contains(TessarineMessengerEvents.CardDistributeAnimationDidFinish, f.Messages);
        Assert.False(f.Board.IsMovingCard);
        Assert.True(f.Board.GameEngine.IsSaveGameExist());
    }

    [Theory]
    [InlineData(100, 0.4f, 0.2f)]
    [InlineData(106, 0.6f, 0f)]
    [InlineData(109, 0.7f, -0.1f)]
    public void DealTimingsAlwaysMeetAtSixTenths(int rawIndex, float first, float pause)
    {
        using var f = new BoardFixture();
        Tableau t = f.Board.tableaus.Single(c => c.rawIndex == rawIndex);
        Assert.Equal(first, t.CalculateDistributeDuration(false), 5);
        Assert.Equal(pause, t.CalculateDistributeDelayDuration(false), 5);
        Assert.Equal(0.6f, t.CalculateDistributeDuration(false) + t.CalculateDistributeDelayDuration(false), 5);
        Assert.Equal(0f, t.CalculateDistributeDuration(true));
    }
}
