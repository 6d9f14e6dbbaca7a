/*
 * Pins down how a card number maps to rank, suit and colour, and how a suit alone maps to a
 * colour.
 */
using Brisle.Board.Cards;

namespace Brisle.Tests.game.core.Cards;

public class CardModelTests
{
    /// <summary>
    /// Numbers start at 1 and run through thirteen ranks per suit, in the order spades, clubs,
    /// hearts, diamonds, then begin again after 52. So 40 = 39 + 1 is the Ace of diamonds, 53 is an
    /// Ace of spades again, and 377 = 7 * 52 + 13 is a King of spades. Multiples of 13 are the
    /// edge: they are still Kings, not the next suit.
    /// </summary>
    [Theory]
    [InlineData(1, RankType.Ace, SuitType.Spades, ColorType.Black)]
    [InlineData(13, RankType.King, SuitType.Spades, ColorType.Black)]
    [InlineData(14, RankType.Ace, SuitType.Clubs, ColorType.Black)]
    [InlineData(26, RankType.King, SuitType.Clubs, ColorType.Black)]
    [InlineData(27, RankType.Ace, SuitType.Hearts, ColorType.Red)]
    [InlineData(39, RankType.King, SuitType.Hearts, ColorType.Red)]
    [InlineData(40, RankType.Ace, SuitType.Diamonds, ColorType.Red)]
    [InlineData(51, RankType.Queen, SuitType.Diamonds, ColorType.Red)]
    [InlineData(52, RankType.King, SuitType.Diamonds, ColorType.Red)]
    [InlineData(53, RankType.Ace, SuitType.Spades, ColorType.Black)]
    [InlineData(377, RankType.King, SuitType.Spades, ColorType.Black)]
    public void ACardNumberGivesItsRankSuitAndColour(int number, RankType rank, SuitType suit, ColorType color)
    {
        var model = new CardModel();
        model.Initialize(number);
        Assert.Equal((number, rank, suit, color), (model.RawIndex, model.Rank, model.Suit, model.Color));
    }

    /// <summary>
    /// SuitType.None has to give ColorType.None rather than fall to red or black.
    /// </summary>
    [Theory]
    [InlineData(SuitType.Spades, ColorType.Black)]
    [InlineData(SuitType.Clubs, ColorType.Black)]
    [InlineData(SuitType.Hearts, ColorType.Red)]
    [InlineData(SuitType.Diamonds, ColorType.Red)]
    [InlineData(SuitType.None, ColorType.None)]
    public void SuitsMapToTheirColour(SuitType suit, ColorType color) => Assert.Equal(color, CardModel.SuitToColor(suit));
}
