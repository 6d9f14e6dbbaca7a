namespace Brisle.Board.Engine;

/// <summary>One recorded action of the log: which card went from which holder to which, and whether it turned a card up.</summary>
public sealed class GameAction
{
    /// <summary>Holder number the card came from; 999 for a deal from the stock, 0 when the card had no holder.</summary>
    public int FromCardHolderRawIndex;
    /// <summary>Holder number it went to; 0 for a deal.</summary>
    public int ToCardHolderRawIndex;
    /// <summary>Number of the moved card (the head of the moved cards); 0 for a deal.</summary>
    public int CardRawIndex;
    /// <summary>The move turned up a face-down card in its source column.</summary>
    public bool DidBreakHolderStructure;

    /// <summary>Source holder number of a deal from the stock.</summary>
    public const int StockRawIndex = 999;

    public void Reset()
    {
        FromCardHolderRawIndex = 0;
        ToCardHolderRawIndex = 0;
        CardRawIndex = 0;
        DidBreakHolderStructure = false;
    }
}
