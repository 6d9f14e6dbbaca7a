using Brisle.Board.Cards;

namespace Brisle.Board;

/// <summary>A place that holds cards: the columns and the foundations.</summary>
public interface ICardHolder
{
    /// <summary>Whether a dragged card is over this holder.</summary>
    bool DoesRectCollideWithCard(Card card);

    /// <summary>Whether the card, with the cards that follow it, may be put here.</summary>
    bool DoesAcceptCard(Card card);

    /// <summary>Whether taking the card away turns up a face-down card here.</summary>
    bool IsStructureBreakerCard(Card card);

    /// <summary>Takes the card and its following cards.</summary>
    void ReceiveCard(Card card, bool isLoadGame);

    /// <summary>Lets the card and its following cards go.</summary>
    void RemoveCard(Card card);

    /// <summary>Animates a card that stays here back to its place.</summary>
    void TakeBackCard(Card card);

    /// <summary>Takes a card back on undo.</summary>
    void ReceiveUndoCard(Card card, bool didBreakStructure);

    /// <summary>The holder number: columns 100 to 109, foundations 10 to 17.</summary>
    int GetRawIndex();

    void OnCardTouchDown(Card card);

    void OnCardWiggleAnimFinished();
}
