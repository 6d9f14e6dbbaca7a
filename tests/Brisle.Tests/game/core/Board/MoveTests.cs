/*
 * Plays single moves on hand-laid boards and checks where the card ends, how many moves are
 * counted and whether touches are ignored during animations. A test usually arranges ten columns
 * through Position, keeps a reference to a card, taps or drags it, and calls Settle before it
 * reads the final holder and position. Checks made before Settle look at the state while an
 * animation is still playing. Tests that need a move already under way call CardClicked on the
 * board directly and use the slow animation setting, so that there is time for a second touch.
 */
using System.Numerics;
using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Board;

public class MoveTests
{
    // Fillers: Kings take only Queens, and no Queen is anywhere a head.
    private static string[] Position(params string[] first)
    {
        // The filler is picked by column number, not by how many fillers came before: with one
        // column given, column 1 gets kings[1], the KH. Each filler also has a face-down KS below
        // its king.
        var columns = new List<string>(first);
        string[] kings = ["KC", "KH", "KS", "KD", "KC", "KH", "KS", "KD", "KC", "KH"];
        while (columns.Count < 10) columns.Add("KS | " + kings[columns.Count]);
        return columns.ToArray();
    }

    /// <summary>
    /// In each case the 7H leaves column 5, where it lies on a face-down KD, so one check of the
    /// turned-up card serves them all. In the first case the 8H run of three scores 3 + 13 = 16 and
    /// beats the 8S run of five.
    /// </summary>
    [Theory]
    // Own suit beats a longer run: 3 + 13 against 5.
    [InlineData(new[] { "KS | QS JS 10S 9S 8S", "KS | 2C", "KS | 10H 9H 8H", "KS | 3C", "KS | 4C", "KD | 7H" }, 5, 2)]
    // Equal values: the earlier column.
    [InlineData(new[] { "KS | 8S", "KS | 8C", "KS | 3C", "KS | 3H", "KS | 4C", "KD | 7H" }, 5, 0)]
    // Only an empty column takes it: the first empty one.
    [InlineData(new[] { "KS | 2C", "KS | 2H", "KS | 3C", "", "KS | 4C", "KD | 7H", "" }, 5, 3)]
    public void ATapSendsTheCardToTheBestColumn(string[] columns, int from, int expected)
    {
        using var f = new BoardFixture();
        f.Arrange(Position(columns));
        Card card = f.Column(from).LastCard()!;

        f.Tap(card);
        f.Settle();

        Assert.Same(f.Column(expected), card.Holder);
        Assert.Same(card, f.Column(expected).LastCard());
        Assert.Equal(1, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
        // Taking the only face-up card off a column with a face-down card turns that card up.
        Assert.Equal("0|" + BoardFixture.CardNumber("KD"), f.Describe(from));
        Assert.Empty(f.Exceptions);
    }

    /// <summary>
    /// With only kings in the other columns, no head is one rank above the 7H and no column is
    /// empty, so the tap has no target.
    /// </summary>
    [Fact]
    public void ATapThatNothingTakesWigglesAndCountsNoMove()
    {
        using var f = new BoardFixture();
        f.Arrange(Position("KS | 7H"));
        Card card = f.Column(0).LastCard()!;
        Vector3 before = card.Transform.Position;

        f.Tap(card);
        Assert.True(card.IsWiggleAnimationActive);
        f.Tap(card); // ignored while the wiggle plays
        f.Settle();

        Assert.False(card.IsWiggleAnimationActive);
        Assert.Same(f.Column(0), card.Holder);
        // The comparison is exact, without a tolerance: the wiggle has to put the card back on the
        // very same position, or repeated taps could make it drift.
        Assert.Equal(before, card.Transform.Position);
        Assert.Equal(0, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Fact]
    public void ADragDropsOnTheColumnUnderTheCardAndItsReleaseIsNotAlsoATap()
    {
        using var f = new BoardFixture();
        // The tap would pick column 2 (same suit); the drag goes where it is dropped.
        f.Arrange(Position("KS | 7H", "KS | 8C", "KS | 8H"));
        Card card = f.Column(0).LastCard()!;

        // The drop point lies slightly below the centre of the 8C. Had the release also counted as
        // a tap, the 7H would have gone to the 8H or the count would be 2.
        f.Drag(card, f.Column(1).LastCard()!.Transform.Position + new Vector3(0, -0.1f, 0));
        f.Settle();

        Assert.Same(f.Column(1), card.Holder);
        Assert.Equal(1, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
        Assert.Equal(f.Column(1).GetNextCardPosition(card), card.Transform.Position);
    }

    /// <summary>
    /// Both cases must end alike: the 9C refuses the 7H because it is two ranks higher, and the
    /// midpoint between columns 1 and 2 belongs to neither.
    /// </summary>
    [Theory]
    [InlineData(true)]  // released between two columns, over neither
    [InlineData(false)] // released over a column that refuses it
    public void ARefusedDropFliesBackWithoutAMove(bool between)
    {
        using var f = new BoardFixture();
        f.Arrange(Position("KS | 7H", "KS | 8C", "KS | 9C"));
        Card card = f.Column(0).LastCard()!;
        Vector3 home = card.Transform.Position;
        Vector3 drop = between
            ? (f.Column(1).Transform.Position + f.Column(2).Transform.Position) / 2f
            : f.Column(2).LastCard()!.Transform.Position;

        f.Drag(card, drop);
        // Before settling, the card must still be away from home; otherwise a drag that never
        // moved it would pass the checks below.
        Assert.NotEqual(home, card.Transform.Position);
        f.Settle();

        Assert.Same(f.Column(0), card.Holder);
        Assert.Equal(home, card.Transform.Position);
        Assert.Equal(0, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
        Assert.False(card.IsOrderCorrupted());
    }

    /// <summary>
    /// The column shows 9S 8S 7H 6H, but the run that moves together starts at the 7H, where the
    /// suit changes. The cards above it take no touches, the covered 7H takes them on its top strip
    /// only, and the uncovered 6H takes them in full.
    /// </summary>
    [Fact]
    public void OnlyTheActiveRunTakesTouchesAndATouchTakesTheCardsBelow()
    {
        using var f = new BoardFixture();
        f.Arrange(Position("KD KC | 9S 8S 7H 6H", "KS | 8C"));
        Tableau column = f.Column(0);
        Card sevenH = column.GetActiveCard()!;
        Card nineS = column.GetOpenedCards()[0];

        Assert.Equal(InputCapacity.NONE, nineS.InputCapacity);
        Assert.Equal(InputCapacity.NONE, column.GetClosedCards()[1].InputCapacity);
        Assert.Equal(InputCapacity.TOP_CUSTOM, sevenH.InputCapacity);
        Assert.Equal(InputCapacity.FULL, sevenH.FollowingCard!.InputCapacity);

        // A press on the top strip of 7H picks up 7H with 6H: tapped, both go onto 8C.
        f.Tap(sevenH, dy: 0.2f);
        f.Settle();
        // Describe gives the number of face-down cards, a bar, then the face-up cards from the
        // top: one closed card, then 8C, 7H and 6H.
        Assert.Equal($"1|{BoardFixture.CardNumber("8C")} {BoardFixture.CardNumber("7H")} {BoardFixture.CardNumber("6H")}", f.Describe(1));
        Assert.Same(f.Column(1).LastCard()!.Transform.Parent, sevenH.Transform);

        // A tap on 9S (no longer covered) finds no column: nothing moves.
        f.Tap(nineS, dy: 0.2f);
        f.Settle();
        // The count is still 1, from the first tap, because no column ends in a ten and none is
        // empty.
        Assert.Equal(1, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Theory]
    [InlineData(TessarineMessengerEvents.CardTargetAnimationDidStart, TessarineMessengerEvents.CardTargetAnimationDidFinish, false)]
    [InlineData(TessarineMessengerEvents.CardStockAnimationDidStart, TessarineMessengerEvents.CardStockAnimationDidFinish, true)]
    public void TheAnimationFlagsArePlainFlagsTheLastMessageWins(string start, string finish, bool stock)
    {
        using var f = new BoardFixture();
        f.Settle();
        // A local function reads the property anew on each call; a bool stored once would miss the
        // change made by the later broadcast.
        bool Flag() => stock ? f.Board.IsStockAnimationActive : f.Board.IsMovingCard;
        TessarineMessenger.Broadcast(start);
        TessarineMessenger.Broadcast(start);
        Assert.True(Flag());
        TessarineMessenger.Broadcast(finish); // one finish for two starts: cleared, not counted down
        Assert.False(Flag());
    }

    /// <summary>
    /// The 6C could go onto the 7D by tap or by drag, so if it stays put, that is due to the
    /// running move and not to a lack of targets. The one counted move is the 7H going onto the 8C.
    /// </summary>
    [Fact]
    public void TapsAndDragsDuringACardAnimationDoNothing()
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        f.Arrange(Position("KS | 7H", "KS | 8C", "KS | 6C", "KS | 7D"));
        Card seven = f.Column(0).LastCard()!;
        Card six = f.Column(2).LastCard()!;
        Vector3 home = six.Transform.Position;

        f.Board.CardClicked(seven);
        Assert.True(f.Board.IsMovingCard);
        f.Tap(six);
        f.Drag(six, f.Column(3).LastCard()!.Transform.Position);
        f.Settle();

        Assert.Same(f.Column(2), six.Holder);
        Assert.Equal(home, six.Transform.Position);
        Assert.Equal(1, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    /// <summary>
    /// The pointer events are injected one per frame because the Drag helper runs from press to
    /// release in one call, leaving no point at which another card's move could begin.
    /// </summary>
    [Fact]
    public void ADragCutShortByAnAnimationFliesTheCardHome()
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        f.Arrange(Position("KS | 7H", "KS | 8C", "KS | 6C"));
        Card six = f.Column(2).LastCard()!;
        Vector3 home = six.Transform.Position;
        var input = Brisle.Platform.Input.InputSystem.Of(f.Scene);
        Vector2 p = f.ScreenPointOf(home);
        input.InjectPointer(Brisle.Platform.Input.PointerAction.Press, p.X, p.Y);
        f.Frame();
        input.InjectPointer(Brisle.Platform.Input.PointerAction.Move, p.X + 40, p.Y - 40);
        f.Frame();
        Assert.NotEqual(home, six.Transform.Position);

        // From here the 6C is held while the 7H flies. The later pointer move and the release must
        // neither carry the card further nor drop it on a column.
        f.Board.CardClicked(f.Column(0).LastCard()!);
        input.InjectPointer(Brisle.Platform.Input.PointerAction.Move, p.X + 80, p.Y - 80);
        f.Frame();
        input.InjectPointer(Brisle.Platform.Input.PointerAction.Release, p.X + 80, p.Y - 80);
        f.Frame();
        f.Settle();

        Assert.Equal(home, six.Transform.Position);
        Assert.Same(f.Column(2), six.Holder);
    }
}
