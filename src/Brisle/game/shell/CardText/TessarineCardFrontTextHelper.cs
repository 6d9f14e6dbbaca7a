using System.Globalization;
using Brisle.Board.Cards;

namespace Brisle.Utilities;

/// <summary>
/// Rich text for card faces drawn with the card font, which maps four plain characters to the suit symbols.
/// A centre is a pip layout of the card's rank with its suit glyph in every slot; court cards show their letter.
/// </summary>
public static class TessarineCardFrontTextHelper
{
    public const string SuitSpade = "$";
    public const string SuitDiamond = "#";
    public const string SuitHeart = "!";
    public const string SuitClub = "\"";

    public const string SingleSuitSmallCard = "<size=225>{0}";
    public const string TwoSuitSmallCard = "<size=70>{0}\n\n{0}";
    public const string ThreeSuitSmallCard = "<size=70>{0}\n{0}\n{0}";
    public const string FourSuitSmallCard = "<size=70>{0}    {0}\n\n{0}    {0}";
    public const string FiveSuitSmallCard = "<size=70>{0}    {0}\n{0}\n{0}    {0}";
    public const string SixSuitSmallCard = "<size=70>{0}    {0}\n{0}    {0}\n{0}    {0}";
    public const string SevenSuitSmallCard =
        "<size=70><line-height=80%>{0}    {0}\n<line-height=40%>{0}\n<line-height=120%>{0}    {0}\n<line-height=100%>{0}    {0}";
    public const string EightSuitSmallCard =
        "<size=70><line-height=80%>{0}    {0}\n<line-height=40%>{0}\n<line-height=80%>{0}    {0}\n<line-height=40%>{0}\n<line-height=100%>{0}    {0}";
    public const string NineSuitSmallCard =
        "<size=70><line-height=100%>{0}    {0}\n<line-height=60%>{0}    {0}\n<line-height=40%>{0}\n<line-height=100%>{0}    {0}\n<line-height=100%>{0}    {0}";
    public const string TenSuitSmallCard =
        "<size=70><line-height=60%>{0}    {0}\n<line-height=40%>{0}\n<line-height=100%>{0}    {0}\n<line-height=60%>{0}    {0}\n<line-height=40%>{0}\n<line-height=100%>{0}    {0}";

    // Indexed by rank; slot 0 (no rank) draws nothing.
    private static readonly string[] PipLayouts =
    [
        string.Empty, SingleSuitSmallCard, TwoSuitSmallCard, ThreeSuitSmallCard, FourSuitSmallCard, FiveSuitSmallCard,
        SixSuitSmallCard, SevenSuitSmallCard, EightSuitSmallCard, NineSuitSmallCard, TenSuitSmallCard,
    ];

    /// <summary>The number for Two to Ten, else the first letter of the rank's name ("A", "J", "Q", "K", "N").</summary>
    public static string RankToSymbol(RankType rank) =>
        rank is >= RankType.Two and <= RankType.Ten
            ? ((int)rank).ToString(CultureInfo.InvariantCulture)
            : rank.ToString()[..1];

    /// <summary>The suit's glyph in the card font; "" for no suit or an unknown value.</summary>
    public static string SuitToSymbol(SuitType suit) => suit switch
    {
        SuitType.Spades => SuitSpade,
        SuitType.Diamonds => SuitDiamond,
        SuitType.Hearts => SuitHeart,
        SuitType.Clubs => SuitClub,
        _ => string.Empty,
    };

    /// <summary>The rich text of the card's centre.</summary>
    public static string SuitCenterForSmallCard(CardModel card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.Rank > RankType.Ten) return SingleSuitSmallCard.Replace("{0}", card.Rank.ToString()[..1], StringComparison.Ordinal);
        if (card.Rank < RankType.Ace) return string.Empty;
        return PipLayouts[(int)card.Rank].Replace("{0}", SuitToSymbol(card.Suit), StringComparison.Ordinal);
    }
}
