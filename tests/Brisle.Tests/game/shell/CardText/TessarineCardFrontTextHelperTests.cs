/*
 * Checks the strings TessarineCardFrontTextHelper builds for card faces: a short rank text, a
 * one-character suit glyph, and the centre text with its size and line-height tags. The theories
 * pin exact strings, and a loop then counts the glyphs in the layouts from ace to ten. The helper
 * is called statically with plain values, so no simulated device is set up.
 */
using Brisle.Board.Cards;
using Brisle.Utilities;

namespace Brisle.Tests.game.shell.CardText;

public class TessarineCardFrontTextHelperTests
{
    [Theory]
    [InlineData(RankType.None, "N")]
    [InlineData(RankType.Ace, "A")]
    [InlineData(RankType.Two, "2")]
    [InlineData(RankType.Ten, "10")]
    [InlineData(RankType.Jack, "J")]
    [InlineData(RankType.Queen, "Q")]
    [InlineData(RankType.King, "K")]
    public void RankSymbols(RankType rank, string expected) => Assert.Equal(expected, TessarineCardFrontTextHelper.RankToSymbol(rank));

    /// <summary>
    /// The cast value 9 must give an empty string, as None does, rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(SuitType.Spades, "$")]
    [InlineData(SuitType.Diamonds, "#")]
    [InlineData(SuitType.Hearts, "!")]
    [InlineData(SuitType.Clubs, "\"")]
    [InlineData(SuitType.None, "")]
    [InlineData((SuitType)9, "")]
    public void SuitGlyphs(SuitType suit, string expected) => Assert.Equal(expected, TessarineCardFrontTextHelper.SuitToSymbol(suit));

    /// <summary>
    /// An ace or a court card is one large symbol at size 225, while two to ten are rows of glyphs
    /// at size 70. Without a suit a king still shows its letter, but a ten keeps its tags, spaces
    /// and line breaks and only loses the glyphs.
    /// </summary>
    [Theory]
    [InlineData(RankType.Ace, SuitType.Spades, "<size=225>$")]
    [InlineData(RankType.Two, SuitType.Clubs, "<size=70>\"\n\n\"")]
    [InlineData(RankType.Five, SuitType.Hearts, "<size=70>!    !\n!\n!    !")]
    [InlineData(RankType.Seven, SuitType.Diamonds,
        "<size=70><line-height=80%>#    #\n<line-height=40%>#\n<line-height=120%>#    #\n<line-height=100%>#    #")]
    [InlineData(RankType.Ten, SuitType.Spades,
        "<size=70><line-height=60%>$    $\n<line-height=40%>$\n<line-height=100%>$    $\n<line-height=60%>$    $\n<line-height=40%>$\n<line-height=100%>$    $")]
    [InlineData(RankType.Ten, SuitType.None,
        "<size=70><line-height=60%>    \n<line-height=40%>\n<line-height=100%>    \n<line-height=60%>    \n<line-height=40%>\n<line-height=100%>    ")]
    [InlineData(RankType.Jack, SuitType.Hearts, "<size=225>J")]
    [InlineData(RankType.King, SuitType.None, "<size=225>K")]
    [InlineData(RankType.None, SuitType.Spades, "")]
    public void CardCentres(RankType rank, SuitType suit, string expected) =>
        Assert.Equal(expected, TessarineCardFrontTextHelper.SuitCenterForSmallCard(new CardModel { Rank = rank, Suit = suit }));

    [Fact]
    public void EveryPipLayoutHoldsAsManySlotsAsItsRank()
    {
        // The loop and the cast below rely on the ranks being consecutive, with Ace as 1 and Ten
        // as 10.
        for (RankType rank = RankType.Ace; rank <= RankType.Ten; rank++)
        {
            string centre = TessarineCardFrontTextHelper.SuitCenterForSmallCard(new CardModel { Rank = rank, Suit = SuitType.Hearts });
            // Counting '!' counts pips alone, because the size and line-height tags contain none.
            // For a five the rows hold 2 + 1 + 2.
            Assert.Equal((int)rank, centre.Count(c => c == '!'));
        }
    }
}
