/*
 * Checks the rules of columns, cards and foundations on a headless board: spacing under a toolbar,
 * which cards are accepted, how runs form, touch areas, pictures, flip timing and draw order. Each
 * test writes its position as text, which BoardFixture.Arrange turns into a restored board and
 * settles, and then calls the column, card or foundation directly. The clock is manual, so a flip
 * or a delayed callback advances only when the test steps frames. Spacing tests add a fake canvas
 * after the layout and then ask the column to update its positions again.
 */
using System.Numerics;
using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Tween;

namespace Brisle.Tests.game.core.Board;

public class ColumnAndCardTests
{
    /// <summary>A main canvas whose toolbar top is a fixed world y.</summary>
    private sealed class FakeCanvas : Component, IMainCanvasLayout
    {
        public float ToolbarTop;
        public float GetToolbarStartY() => ToolbarTop;
        public float GetBrisleY() => -5f;
    }

    /// <summary>
    /// The toolbar top is set only after the component exists, and the column is already laid out
    /// by then, so callers follow this with UpdateCardPositions to have the column measured against
    /// it.
    /// </summary>
    private static FakeCanvas AddCanvas(BoardFixture f, float toolbarTop)
    {
        SceneObject o = f.Scene.CreateObject("ScreenCanvas");
        o.Tag = "ScreenCanvas";
        FakeCanvas canvas = o.AddComponent<FakeCanvas>();
        canvas.ToolbarTop = toolbarTop;
        return canvas;
    }

    /// <summary>
    /// Builds a column text for Arrange. Face-down cards run K to A through spades, hearts, clubs
    /// and diamonds, changing suit every 13; face-up cards are all diamonds, so up to 13 of them
    /// form one run. Column(30, 10) gives all spades, all hearts and KC to 10C face down, then KD
    /// to 4D face up.
    /// </summary>
    private static string Column(int closed, int open)
    {
        string[] ranks = ["K", "Q", "J", "10", "9", "8", "7", "6", "5", "4", "3", "2", "A"];
        string[] suits = ["S", "H", "C", "D"];
        var c = new List<string>();
        for (int i = 0; i < closed; i++) c.Add(ranks[i % 13] + suits[i / 13 % 4]);
        var o = new List<string>();
        for (int i = 0; i < open; i++) o.Add(ranks[i % 13] + "D");
        return string.Join(' ', c) + " | " + string.Join(' ', o);
    }

    [Fact]
    public void WithoutAMainCanvasTheSpacingKeepsItsInitialRatios()
    {
        using var f = new BoardFixture();
        f.Arrange([Column(30, 10)]);
        Tableau t = f.Column(0);
        Assert.Equal((0.15f, 0.312f, 0.312f), (t.ClosedCardVisibleRatioNow, t.InactiveCardVisibleRatioNow, t.PrevCardVisibleRatioNow));
    }

    [Fact]
    public void CompressionShrinksFaceDownSpacingFirstAndStopsOnceTheColumnClearsTheToolbar()
    {
        using var f = new BoardFixture();
        f.Arrange([Column(10, 1)]);
        Tableau t = f.Column(0);
        const float h = 0.568f;
        // Bottom at scale s of the face-down step: y - (1.5 H + s 0.15 H 9 - 0.312 H); the toolbar sits where s = 0.875 would end.
        float y = t.Transform.Position.Y;
        // With H = 0.568 the limit lies about 1.3457 below the column. At scale 0.9 the bottom is
        // about 1.3629 down and still too low; at 0.85 it is about 1.3266 and clears. The limit
        // falls between two steps, so rounding cannot change which one ends the shrinking, and the
        // expected ratio is 0.85 * 0.15 = 0.1275.
        float limit = y - (1.5f * h + 0.875f * 0.15f * h * 9 - 0.312f * h);
        AddCanvas(f, limit);
        t.UpdateCardPositions(null);
        Assert.Equal(0.85f * 0.15f, t.ClosedCardVisibleRatioNow, 5);
        Assert.Equal(0.312f, t.InactiveCardVisibleRatioNow, 6);
        Assert.Equal(0.312f, t.PrevCardVisibleRatioNow, 6);
    }

    [Fact]
    public void AColumnThatCannotClearTheToolbarStopsAtItsLastStepsNear15And25And35Percent()
    {
        using var f = new BoardFixture();
        // Two runs of face-up cards (a 9D breaks the diamonds): 20 face down, 10 inactive, 9 active.
        f.Arrange(["KC QC JC 10C 9C 8C 7C 6C 5C 4C 3C 2C AC KH QH JH 10H 9H 8H 7H | KD QD JD 10D 9D 8D 7D 6D 5D 4D 9S 8S 7S 6S 5S 4S 3S 2S AS"]);
        // A toolbar top this high is above the whole column, so no spacing can clear it and all
        // three ratios shrink as far as they go.
        AddCanvas(f, 100f);
        Tableau t = f.Column(0);
        t.UpdateCardPositions(null);
        // In single precision the scales step 1, 0.95, ... and land just under 0.15, 0.25 and 0.35: the 0.1, 0.2, 0.3 floors are never reached.
        Assert.Equal(0.15f, t.ClosedCardVisibleRatioNow / 0.15f, 4);
        Assert.Equal(0.25f, t.InactiveCardVisibleRatioNow / 0.312f, 4);
        Assert.Equal(0.35f, t.PrevCardVisibleRatioNow / 0.312f, 4);
        // The touch strip of the active run follows its spacing once the cards have moved.
        f.Settle();
        Card active = t.GetActiveCard()!;
        // The strip is as high as the visible part of a card: about 0.568 * 0.35 * 0.312 = 0.062
        // here.
        Assert.Equal(0.568f * t.PrevCardVisibleRatioNow, active.TouchArea!.Size.Y, 5);
    }

    [Fact]
    public void AcceptanceFollowsRankOnlyAndARunJoinsOnlyItsOwnSuit()
    {
        using var f = new BoardFixture();
        f.Arrange(["KS | 6S", "KS | AS", "", "KS | 5H", "KS | 5S", "KS | KD"]);
        Card sixS = f.Column(0).LastCard()!;
        Card fiveH = f.Column(3).LastCard()!;
        Card fiveS = f.Column(4).LastCard()!;
        Card king = f.Column(5).LastCard()!;
        Assert.True(f.Column(0).DoesAcceptCard(fiveH));
        Assert.False(f.Column(1).DoesAcceptCard(fiveH)); // nothing on an Ace
        Assert.True(f.Column(2).DoesAcceptCard(king));   // an empty column takes a King
        Assert.False(f.Column(0).DoesAcceptCard(king));
        // The 5H may lie on the 6S but gets no parent card, since its suit differs; it has to
        // start a run of its own. The 5S gets the 6S as parent and would extend its run.
        Assert.Null(f.Column(0).GetNextCardParent(fiveH));
        Assert.Same(sixS, f.Column(0).GetNextCardParent(fiveS));

        f.Column(0).ReceiveCard(fiveH, false);
        f.Settle();
        Assert.Equal(2, f.Column(0).GetOpenedCards().Count); // a new run
        Assert.True(f.Column(1).IsStructureBreakerCard(f.Column(1).LastCard()!));
    }

    [Fact]
    public void Restoring9S8S7HMakesTwoRuns()
    {
        using var f = new BoardFixture();
        f.Arrange(["KD | 9S 8S 7H"]);
        // Each entry is the head of a run and counts the cards chained below it: 9S with 8S, then
        // 7H alone. The active count covers the last run only, hence 1.
        List<Card> runs = f.Column(0).GetOpenedCards();
        Assert.Equal(2, runs.Count);
        Assert.Equal(2, runs[0].Count());
        Assert.Same(runs[0].Transform, runs[0].FollowingCard!.Transform.Parent);
        Assert.Equal(1, f.Column(0).GetCardActiveCount());
    }

    [Fact]
    public void TouchAreaModesAndPictures()
    {
        using var f = new BoardFixture();
        f.Arrange(["KD | 6S"]);
        Card closed = (Card)f.Column(0).GetClosedCards()[0];
        Card open = f.Column(0).LastCard()!;

        // A face-down card stays untouchable whatever capacity is asked for.
        closed.SetInputCapacity(InputCapacity.FULL, 1f);
        Assert.Equal(InputCapacity.NONE, closed.InputCapacity);
        Assert.False(closed.TouchArea!.Enabled);

        open.SetInputCapacity(InputCapacity.TOP_CUSTOM, 0.312f);
        Assert.True(open.TouchArea!.Enabled);
        // The strip is 0.312 * 0.568 = 0.1772 high and sits at the card's top edge, so its centre
        // is 0.284 - 0.0886 = 0.1954 above the card's centre.
        Assert.Equal(0.1772f, open.TouchArea.Size.Y, 4);
        Assert.Equal(0.1954f, open.TouchArea.Offset.Y, 4);

        // Index 40 is the AD (3 * 13 + 1). The new index alone leaves picture 52 showing; opening
        // the card brings up its face, picture 39, one below the index.
        open.UpdateWithRawIndex(40);
        Assert.Equal("52", open.View!.Background!.PictureName);
        Assert.Equal(1f, open.View.Background.FlipX);
        open.Open(false, 0f, null, false);
        Assert.Equal("39", open.View.Background.PictureName);
        // The half turn about Y mirrors the picture, and the negative flip undoes that. Only the
        // picture's transform turns; the card's own stays at zero, so cards parented to it are not
        // turned with it.
        Assert.Equal(-1f, open.View.Background.FlipX);
        Assert.Equal(180f, open.View.PictureTransform!.LocalEulerAngles.Y);
        Assert.Equal(Vector3.Zero, open.Transform.LocalEulerAngles);
    }

    [Fact]
    public void AnOpenWithoutAnimationCompletesATenthOfASecondLaterAndANewerCloseCancelsAFlip()
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        f.Arrange(["KD | 6S"]);
        Card card = f.Column(0).LastCard()!;
        card.Close(false);
        bool done = false;
        card.Open(false, 0f, () => done = true, false);
        // Even without animation the callback does not run inside Open. It is still pending after
        // 0.05 s and has run by 0.11 s.
        Assert.False(done);
        f.Frame(0.05f);
        Assert.False(done);
        f.Frame(0.06f);
        Assert.True(done);

        card.Close(false);
        card.Open(true, 0f, null, false);
        // A slow flip shows the face after 0.2 s, so at 0.1 s it is still in its first half when
        // the close arrives.
        f.Frame(0.1f);
        card.Close(false); // the flip under way must not turn the card up afterwards
        f.Seconds(0.5f);
        Assert.False(card.View!.IsFaceShown);
        Assert.Equal(0f, card.View.PictureTransform!.LocalEulerAngles.Y);
    }

    [Theory]
    [InlineData(AnimationSetting.Slow, 0.2f)]
    [InlineData(AnimationSetting.Fast, 0.1f)]
    [InlineData(AnimationSetting.Off, 0f)]
    public void AFlipTurnsTheFaceAtHalfItsTimeAndCompletesAfterTwoHalves(AnimationSetting speed, float half)
    {
        using var f = new BoardFixture(speed);
        f.Arrange(["KD | 6S"]);
        Card card = f.Column(0).LastCard()!;
        card.Close(false);
        bool done = false;
        card.Open(true, 0f, () => done = true, false);
        // For Slow the clock reads 0.17, 0.23, 0.37 and, after the frame below, 0.42 s: just
        // before and after the half at 0.2 s and the end at 0.4 s. With animations off there is no
        // half to look at, and the one frame below must complete the flip.
        if (half > 0f)
        {
            // Single frames of exact lengths, so that the times add up without rounding.
            f.Frame(half - 0.03f);
            Assert.False(card.View!.IsFaceShown);
            f.Frame(0.06f);
            Assert.True(card.View.IsFaceShown);
            Assert.False(done);
            f.Frame(half - 0.06f);
            Assert.False(done);
        }
        f.Frame(0.05f);
        Assert.True(done);
        Assert.True(card.View!.IsFaceShown);
        Assert.Equal(180f, card.View.PictureTransform!.LocalEulerAngles.Y, 3);

        card.Close(true);
        f.Seconds(2 * half + 0.05f);
        Assert.False(card.View.IsFaceShown);
        Assert.Equal(0f, card.View.PictureTransform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void FoundationsTakeOnlyAWholeSuitAndOrderTheirCardsFromTheirBase()
    {
        using var f = new BoardFixture();
        f.Arrange(["KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS", "QH JH 10H 9H 8H 7H 6H 5H 4H 3H 2H AH", "KD QD JD 10D 9D 8D 7D 6D 5D 4D 3D 2D AD"]);
        Foundation first = f.Board.foundations[0];
        Foundation last = f.Board.foundations[7];
        Card spades = f.Column(0).GetActiveCard()!;
        Assert.True(first.DoesAcceptCard(spades));
        Assert.False(first.DoesAcceptCard(f.Column(1).GetActiveCard()!)); // twelve cards
        // Thirteen cards of mixed suits: the Ace of the spade chain made a heart.
        Card ace = spades.GetLastCard();
        // Adding 52 picks the second AH of the two decks, as the first lies in column 1. Only the
        // index changes: the chain still has 13 cards, so the refusal below comes from the suit
        // and not from the count.
        ace.UpdateWithRawIndex(BoardFixture.CardNumber("AH") + 52);
        Assert.Equal(13, spades.Count());
        Assert.False(first.DoesAcceptCard(spades));
        ace.UpdateWithRawIndex(BoardFixture.CardNumber("AS"));
        // Each foundation has 13 draw orders to itself: 105 + 7 * 13 = 196 for the eighth.
        Assert.Equal(105, first.BaseOrder);
        Assert.Equal(196, last.BaseOrder);

        last.ReceiveCard(f.Column(2).GetActiveCard()!, true);
        // The King takes the highest order, 196 + 12 = 208, and the Ace the base, so the King is
        // drawn on top.
        Assert.Equal(208, last.GetCard()!.View!.OrderInLayer);
        Assert.Equal(196, last.GetCard()!.GetLastCard().View!.OrderInLayer);
        // The spades are a whole suit again, so they are refused only because this foundation is
        // already filled.
        Assert.False(last.DoesAcceptCard(spades));
    }
}
