using System.Numerics;
using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.HintShuffle;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Board;

public class HintTests
{
    private static string Text(Hint h) => $"{h.Card!.RawIndex}>{h.ToTableau!.GetRawIndex()}:{h.FinalCardLength}";

    private static int N(string card) => BoardFixture.CardNumber(card);

    public static IEnumerable<object[]> MultiSuitCases()
    {
        // Same suit first, the longer run first; another suit after them.
        yield return [BoardFixture.Fill("KS | 6H 5H", "KS | 7H", "KS | 10D 9D", "| KD QD JD", "KS | 2C", "| 9S 3D"),
            new[] { $"{N("10D")}>103:5", $"{N("6H")}>101:3", $"{N("2C")}>105:1" }];
        // Two same-suit hints making runs of 5 and 8: the 8 first, the other suit after both.
        yield return [BoardFixture.Fill("KS | 7C 6C", "KS | 10C 9C 8C", "KS | 2H", "KS | 3S", "KS | 6D", "| KD QD JD 10D 9D 8D 7D"),
            new[] { $"{N("6D")}>105:8", $"{N("7C")}>101:5", $"{N("2H")}>103:1" }];
        // 7C over the single 8D is not sent to the other 8D ...
        yield return [BoardFixture.Fill("KS | 8D 7C", "KS | 8D"), Array.Empty<string>()];
        // ... but it is when the run above is longer (its head is then the 9D).
        yield return [BoardFixture.Fill("KS | 9D 8D 7C", "KS | 8D"), new[] { $"{N("7C")}>101:1" }];
    }

    [Theory]
    [MemberData(nameof(MultiSuitCases))]
    public void MultiSuitSearch(string[] columns, string[] expected)
    {
        using var f = new BoardFixture();
        f.Arrange(columns);
        Assert.Equal(expected, f.Hints.GetHintsForMultipleSuits().Select(Text));
    }

    public static IEnumerable<object[]> OneSuitCases()
    {
        // Part of a run goes where it makes a longer run: 7S (with 6S) onto the 8S ending a run of four.
        yield return [BoardFixture.Fill("KS | 9S 8S 7S 6S", "KS | JS 10S 9S 8S"), new[] { $"{N("7S")}>101:6" }];
        // A whole run onto a longer one of its suit.
        yield return [BoardFixture.Fill("KS | 9S", "KS | JS 10S"), new[] { $"{N("9S")}>101:3" }];
        // Not onto a shorter run than its own.
        yield return [BoardFixture.Fill("KS | 10S 9S 8S 7S", "KS | 8S"), Array.Empty<string>()];
    }

    [Theory]
    [MemberData(nameof(OneSuitCases))]
    public void OneSuitSearch(string[] columns, string[] expected)
    {
        using var f = new BoardFixture();
        f.Arrange(columns);
        Assert.Equal(expected, f.Hints.GetHintsFor1Suit().Select(Text));
    }

    [Theory]
    // No move anywhere: the game says so.
    [InlineData(new[] { "KS", "KH", "KC", "KD", "KS", "KH", "KC", "KD", "KS", "KH" }, 0, "No more moves", -1)]
    // The only move splits a run into the empty column: that is a move, not "no moves".
    [InlineData(new[] { "KS | 9S 8S", "", "KC", "KD", "KS", "KH", "KC", "KD", "KS", "KH" }, 0, "Move a card to the empty column", 1)]
    // An empty column and a stock: only the empty column lights up.
    [InlineData(new[] { "KS | 9S 8S", "KH", "KC", "KD", "KS", "KH", "", "KD", "KS", "KH" }, 1, "Move a card to the empty column", 6)]
    // Nothing to move but a row to deal.
    [InlineData(new[] { "KS", "KH", "KC", "KD", "KS", "KH", "KC", "KD", "KS", "KH" }, 1, "Deal from the stock", -1)]
    public void WithoutAHintTheAdviceNamesWhatIsLeft(string[] columns, int stockRows, string text, int litColumn)
    {
        using var f = new BoardFixture();
        f.Arrange(columns, stockRows);
        f.HintMessages.Clear();

        Assert.True(f.Hints.ShowHints());

        Assert.Equal((0, 0, text), f.HintMessages.Single());
        for (int k = 0; k < 10; k++) Assert.Equal(k == litColumn, f.Column(k).hintLight!.ActiveSelf);
        Assert.Equal(stockRows > 0 && litColumn < 0, f.Stock.hintLight!.ActiveSelf);
        f.Messages.Clear();
        f.Seconds(1.7f);
        Assert.False(f.Stock.hintLight.ActiveSelf);
        Assert.Equal(TessarineMessengerEvents.PresentingHintEnded, f.Messages.Single());
    }

    [Fact]
    public void AHintGlidesADeepCopyThatSwallowsTouchesAndACardTouchEndsThePresentation()
    {
        using var f = new BoardFixture();
        f.Arrange(BoardFixture.Fill("KS | 9S 8S", "KS | JS 10S"));
        Card nine = f.Column(0).GetActiveCard()!;
        f.HintMessages.Clear();

        Assert.True(f.Hints.ShowHints());
        Card copy = f.Hints.HintClone!;
        Assert.NotSame(nine, copy);
        Assert.True(copy.IsHintClone);
        Assert.Equal(2, copy.Count());
        Assert.NotSame(nine.FollowingCard, copy.FollowingCard);
        Assert.Same(copy.Transform, copy.FollowingCard!.Transform.Parent);
        Assert.True(copy.FollowingCard.IsHintClone);
        Assert.Equal(new[] { 4000, 4001 }, copy.Select(c => c.View!.OrderInLayer));
        Assert.Equal((1, 1, (string?)null), f.HintMessages.Single());
        Assert.False(f.Hints.ShowHints()); // refused while the copy is on screen

        // A tap on the copy, over the real cards, does nothing.
        f.Seconds(0.4f);
        f.Tap(copy.FollowingCard);
        f.Seconds(0.2f);
        Assert.Same(f.Column(0), nine.Holder);
        Assert.False(copy.IsDestroyed);

        // The copy is gone 1.55 s after the hint began; then pressing the hint button starts again.
        f.Seconds(1.1f);
        Assert.True(copy.IsDestroyed);
        Assert.False(f.Hints.HintIndicator!.Owner.ActiveSelf);
        Assert.True(f.Hints.ShowHints());

        // Touching a real card ends the presentation at once: the glide is killed, its copy destroyed.
        f.Seconds(0.5f);
        Card second = f.Hints.HintClone!;
        f.Messages.Clear();
        f.Tap(f.Column(2).LastCard()!);
        Assert.True(second.IsDestroyed);
        Assert.Null(f.Hints.HintClone);
        Assert.False(f.Hints.HintIndicator.Owner.ActiveSelf);
        Assert.Contains(TessarineMessengerEvents.PresentingHintEnded, f.Messages);
        Assert.Same(f.Column(0), nine.Holder);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void TheFrameEndsCentredOnTheLandedChain()
    {
        using var f = new BoardFixture();
        f.Arrange(BoardFixture.Fill("KS | 9S 8S", "KS | JS 10S"));
        Card nine = f.Column(0).GetActiveCard()!;
        Vector3 landing = f.Column(1).GetNextCardPosition(nine);
        float span = nine.GetDistanceBetweenFirstAndLast();

        f.Hints.ShowHints();
        f.Seconds(1.45f); // the moves (1 s from 0.3 s) have ended, the fade not yet
        Assert.Equal(landing.X, f.Hints.HintClone!.Transform.Position.X, 4);
        Assert.Equal(landing.Y, f.Hints.HintClone.Transform.Position.Y, 4);
        Assert.Equal(landing.Y + span / 2f, f.Hints.HintIndicator!.Transform.Position.Y, 4);
    }

    [Fact]
    public void HintOrderPutsSameSuitAndLongerRunsFirst()
    {
        using var f = new BoardFixture();
        f.Arrange(BoardFixture.Fill("KS | 5H", "KS | 6H", "KS | 6S", "| KH QH JH 10H 9H 8H 7H 6H"));
        Card five = f.Column(0).LastCard()!;
        var shortRun = new Hint(five, f.Column(1));
        var longRun = new Hint(five, f.Column(3));
        var otherSuit = new Hint(five, f.Column(2));
        Assert.Equal((true, 2), (shortRun.SameSuitType, shortRun.FinalCardLength));
        Assert.Equal((true, 9), (longRun.SameSuitType, longRun.FinalCardLength));
        Assert.Equal((false, 1), (otherSuit.SameSuitType, otherSuit.FinalCardLength));
        Assert.True(longRun.CompareTo(shortRun) < 0);
        Assert.True(shortRun.CompareTo(otherSuit) < 0);
        Assert.True(otherSuit.CompareTo(longRun) > 0);
        Assert.Equal(0, otherSuit.CompareTo(new Hint(five, f.Column(2))));
    }
}
