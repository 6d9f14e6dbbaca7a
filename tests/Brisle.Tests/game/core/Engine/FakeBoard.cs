using Brisle.Board.Engine;

namespace Brisle.Tests.game.core.Engine;

/// <summary>A board that lays a deck out as the first deal does and saves that layout.</summary>
public sealed class FakeBoard : IGameBoard
{
    public GameShadowBoard Layout { get; set; } = new();

    public static GameShadowBoard Deal(List<int> deck)
    {
        var board = new GameShadowBoard();
        int at = 0;
        for (int column = 0; column < 10; column++)
        {
            int count = column < 4 ? 6 : 5;
            List<int> cards = deck.GetRange(at, count);
            at += count;
            board.tableaus.Add(new GameShadowTableau { closeCards = cards.Take(count - 1).ToList(), openCards = new() { cards[^1] } });
        }
        board.stock = deck.Skip(at).Reverse().ToList();
        for (int f = 0; f < 8; f++) board.foundations.Add(new GameShadowFoundation());
        return board;
    }

    public void DealFrom(List<int> deck) => Layout = Deal(deck);

    public GameShadowBoard CreateGameShadowBoard() => Layout;

    public bool HasCard(int cardRawIndex) =>
        Layout.stock.Contains(cardRawIndex) ||
        Layout.foundations.Any(f => f.foundation.Contains(cardRawIndex)) ||
        Layout.tableaus.Any(t => t.closeCards.Contains(cardRawIndex) || t.openCards.Contains(cardRawIndex));

    public bool HasCardHolder(int holderRawIndex) => holderRawIndex is >= 10 and <= 17 or >= 100 and <= 109;

    // A row goes back only onto a stock with room for it, from columns that all hold a card.
    public bool CanTakeBack(GameAction action) =>
        action.FromCardHolderRawIndex != GameAction.StockRawIndex ||
        (Layout.stock.Count <= 40 && Layout.tableaus.All(t => t.openCards.Count > 0));
}
