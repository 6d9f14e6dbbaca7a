using Brisle.Board.Cards;

namespace Brisle.Board.Engine;

/// <summary>
/// Whether a saved board describes a whole deal of its suit count. A save damaged on disk must not reach
/// the table half-placed: anything else than the 104 cards of the deck, a stock of whole rows, full or
/// empty foundations and exactly the board's holders fails the restore.
/// </summary>
internal static class SavedGameCheck
{
    public static void Verify(int seed, SuitCount suitCount, GameShadowBoard? record)
    {
        if (record == null) Fail("no board is stored");
        if (suitCount is not (SuitCount.One or SuitCount.Two or SuitCount.Four)) Fail($"suit count {(int)suitCount} is not 1, 2 or 4");
        if (seed < -1 || seed > RandomDeckCreator.SeedUpperBound) Fail($"seed {seed} is out of range");
        if (record!.stock.Count % 10 != 0 || record.stock.Count > GameEngine.MaxStockCount) Fail($"a stock of {record.stock.Count} cards");
        if (record.foundations.Count != GameEngine.FoundationCount) Fail($"{record.foundations.Count} foundations");
        if (record.tableaus.Count != GameEngine.TableauCount) Fail($"{record.tableaus.Count} columns");

        var cards = new List<int>(GameEngine.DeckSize);
        cards.AddRange(record.stock);
        foreach (GameShadowFoundation? foundation in record.foundations)
        {
            if (foundation == null) Fail("a missing foundation");
            int count = foundation!.foundation.Count;
            if (count != 0 && count != GameEngine.RunLength) Fail($"a foundation of {count} cards");
            if (count != 0 && !IsWholeSuit(foundation.foundation)) Fail("a foundation that is not King to Ace of one suit");
            cards.AddRange(foundation.foundation);
        }
        foreach (GameShadowTableau? tableau in record.tableaus)
        {
            if (tableau == null) Fail("a missing column");
            // The last face-down card turns up as soon as no face-up card is left.
            if (tableau!.closeCards.Count > 0 && tableau.openCards.Count == 0) Fail("a column with no face-up card");
            cards.AddRange(tableau!.closeCards);
            cards.AddRange(tableau.openCards);
        }
        if (cards.Count != GameEngine.DeckSize) Fail($"{cards.Count} cards");
        cards.Sort();
        List<int> deck = RandomDeckCreator.GetOriginalDeck(suitCount);
        deck.Sort();
        if (!cards.SequenceEqual(deck)) Fail($"cards that are not the {(int)suitCount}-suit deck");
    }

    // From the King down, as a foundation stores its run.
    private static bool IsWholeSuit(List<int> run)
    {
        SuitType suit = CardModel.IndexToSuit(run[0]);
        for (int i = 0; i < run.Count; i++)
        {
            if (CardModel.IndexToSuit(run[i]) != suit || (int)CardModel.IndexToRank(run[i]) != GameEngine.RunLength - i) return false;
        }
        return true;
    }

    private static void Fail(string why) => throw new InvalidDataException("The saved game does not describe a whole deal: " + why + ".");
}
