namespace Brisle.Board.Cards;

/// <summary>How much of a card takes a touch.</summary>
public enum InputCapacity
{
    /// <summary>The card cannot be touched.</summary>
    NONE = 0,
    /// <summary>The whole card is touchable.</summary>
    FULL = 1,
    /// <summary>A strip along the top edge is touchable (the rest lies under the next card).</summary>
    TOP_CUSTOM = 2,
}
