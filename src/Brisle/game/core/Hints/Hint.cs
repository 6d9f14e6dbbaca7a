using System.Numerics;
using Brisle.Board;
using Brisle.Board.Cards;

namespace Brisle.HintShuffle;

/// <summary>A candidate move: a card (with the cards below it) to a column, or a row deal from the stock.</summary>
public sealed class Hint : IComparable<Hint>
{
    public Hint(Stock stock)
    {
        Stock = stock;
        SameSuitType = false;
    }

    public Hint(Card card, Tableau toTableau)
    {
        Card = card;
        ToTableau = toTableau;
        SameSuitType = toTableau.GetActiveSuitType() == card.GetSuitType();
        FinalCardLength = SameSuitType ? toTableau.GetCardActiveCount() + card.Count() : card.Count();
    }

    public Card? Card { get; }
    public Tableau? ToTableau { get; }
    public Stock? Stock { get; }
    /// <summary>The card continues the suit of the target's active card.</summary>
    public bool SameSuitType { get; set; }
    /// <summary>Length of the run the move produces.</summary>
    public int FinalCardLength { get; set; }

    /// <summary>Where the card would land on the target column; (0, 0) without one.</summary>
    public Vector2 GetTargetPosition()
    {
        if (ToTableau == null || Card == null) return Vector2.Zero;
        Vector3 p = ToTableau.GetNextCardPosition(Card);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Better first: same-suit moves before the others, longer resulting runs first among them.</summary>
    public int CompareTo(Hint? other)
    {
        if (other == null) return -1;
        if (SameSuitType && other.SameSuitType) return other.FinalCardLength.CompareTo(FinalCardLength);
        if (SameSuitType) return -1;
        if (other.SameSuitType) return 1;
        return 0;
    }

    public override string ToString() =>
        Card == null ? "deal a row" : $"card {Card.RawIndex} to column {ToTableau?.GetRawIndex()}";
}
