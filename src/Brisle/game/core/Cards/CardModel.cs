namespace Brisle.Board.Cards;

/// <summary>
/// What a card number means. Numbers run in packs of 52: spades, clubs, hearts, diamonds, each Ace to
/// King; the saved game and the action log store these numbers, so the layout never changes.
/// </summary>
public sealed class CardModel
{
    public RankType Rank { get; set; }
    public SuitType Suit { get; set; }
    public ColorType Color { get; set; }
    public int RawIndex { get; set; }

    public void Initialize(int rawIndex)
    {
        RawIndex = rawIndex;
        Rank = IndexToRank(rawIndex);
        Suit = IndexToSuit(rawIndex);
        Color = SuitToColor(Suit);
    }

    public static RankType IndexToRank(int index)
    {
        int r = index % 52 % 13;
        return r == 0 ? RankType.King : (RankType)r;
    }

    public static SuitType IndexToSuit(int index) => ((index - 1) % 52 / 13) switch
    {
        0 => SuitType.Spades,
        1 => SuitType.Clubs,
        2 => SuitType.Hearts,
        3 => SuitType.Diamonds,
        _ => SuitType.None,
    };

    public static ColorType SuitToColor(SuitType suit) => suit switch
    {
        SuitType.Spades or SuitType.Clubs => ColorType.Black,
        SuitType.Diamonds or SuitType.Hearts => ColorType.Red,
        _ => ColorType.None,
    };
}
