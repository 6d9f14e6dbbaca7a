namespace Brisle.Board.Engine;

/// <summary>What the game engine needs of the board it runs behind.</summary>
public interface IGameBoard
{
    /// <summary>The board's half of a save: the stock, every foundation and every column as they lie now.</summary>
    GameShadowBoard CreateGameShadowBoard();

    /// <summary>Whether the board holds a card with this number (its <c>CardFromRawIndex</c> finds one).</summary>
    bool HasCard(int cardRawIndex);

    /// <summary>Whether a foundation or column has this holder number (its <c>CardHolderFromRawIndex</c> finds one).</summary>
    bool HasCardHolder(int holderRawIndex);

    /// <summary>
    /// Whether the table can carry out the undo of this action as it lies now: a row deal needs a card on
    /// every column and room for a row in the stock; a move or collection needs its card face up at the top
    /// of a run (or heading a foundation's run), away from the holder it came from.
    /// </summary>
    bool CanTakeBack(GameAction action);
}
