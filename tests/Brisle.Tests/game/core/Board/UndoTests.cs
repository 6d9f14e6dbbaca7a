/*
 * Checks that undo restores the table and the save exactly, by comparing the board's JSON before
 * an action and after its undo. The first test does so for each kind of action, and the second
 * pins down when a column is laid out again. The last puts an impossible action on top of the log
 * and expects Undo to pass over it to the real one below. Row and Move build such actions by hand.
 */
using System.Numerics;
using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Board;

public class UndoTests
{
    private static string Table(BoardFixture f) => JsonRecord.ToJson(f.Board.CreateGameShadowBoard());

    private static string Saved(BoardFixture f) => f.Host.Preferences.GetString(TessarinePreferenceKeys.ShadowBoardString, "");

    [Theory]
    [InlineData("tap")]          // 7H onto 8C, nothing turned up
    [InlineData("tap-turns-up")] // 7H leaves a face-down KD behind, which turns up
    [InlineData("drag")]
    [InlineData("row")]
    public void UndoPutsEveryKindOfActionBackAsItWasAndSavesTheTable(string kind)
    {
        using var f = new BoardFixture(AnimationSetting.Fast);
        // 7H does not follow 9H, so it moves alone and leaves 9H open; only the other layout
        // uncovers the face-down KD.
        f.Arrange(BoardFixture.Fill(kind == "tap-turns-up" ? "KD | 7H" : "KD | 9H 7H", "KS | 8C"), stockRows: 1);
        string before = Table(f);
        Card seven = f.Column(0).LastCard()!;

        switch (kind)
        {
            // The drop point lies 0.1 below the 8C, where a card joining that column would go.
            case "drag": f.Drag(seven, f.Column(1).LastCard()!.Transform.Position + new Vector3(0, -0.1f, 0)); break;
            case "row": f.Board.StockClicked(); break;
            default: f.Tap(seven); break;
        }
        f.Settle();
        Assert.NotEqual(before, Table(f));
        Assert.Equal(Table(f), Saved(f)); // saved with the action
        // Both sides are booleans: column 0 has lost its face-down card in the turn-up case and in
        // no other.
        Assert.Equal(kind == "tap-turns-up", f.Column(0).GetClosedCardsCount() == 0);

        f.Board.Undo();
        f.Settle();
        f.Seconds(0.5f); // the re-lay after an undo landing

        Assert.Equal(before, Table(f));
        Assert.Equal(before, Saved(f));
        // The JSON covers only the model, so the views are checked too: hidden cards must show
        // their backs, and the last card its face, and it must take full input again.
        foreach (Tableau t in f.Board.tableaus)
        {
            Assert.All(t.GetClosedCards(), c => Assert.False(c.View!.IsFaceShown));
            Assert.True(t.LastCard()!.View!.IsFaceShown);
            Assert.Equal(InputCapacity.FULL, t.LastCard()!.InputCapacity);
        }
        Assert.All(f.Stock.cards, c => Assert.False(c.CardOpen));
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void AColumnIsLaidOutAgainTwoTenthsOfASecondAfterAnUndoLands()
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        f.Arrange(BoardFixture.Fill("KD | 9H 7H", "KS | 8C"));
        f.Tap(f.Column(0).LastCard()!);
        f.Settle();
        // With the 7H gone, the 9H is the column's active card.
        Card nine = f.Column(0).GetActiveCard()!;
        Vector3 home = nine.Transform.Position;

        f.Board.Undo();
        f.Seconds(0.45f); // the 7H has landed (0.375 s)
        // Pushing the card out of place makes the later layout visible. It is due at about 0.375 +
        // 0.2 = 0.575 s; the checks fall at 0.55 s, still displaced, and at 1.0 s, back home.
        nine.Transform.Position = home + new Vector3(1f, 0f, 0f);
        f.Seconds(0.1f);
        Assert.Equal(home.X + 1f, nine.Transform.Position.X, 4); // not yet: 0.2 s after the landing
        f.Seconds(0.45f);
        Assert.Equal(home, nine.Transform.Position);
    }

    private static GameAction Row() => new() { FromCardHolderRawIndex = GameAction.StockRawIndex };

    /// <summary>
    /// Columns are numbered from 100 and foundations from 10. Undo carries the card from `to` back
    /// to `from`, so Move(102, 101, card) asks for a card in column 1 to return to column 2. With
    /// `broke` set, undo must also close the card that the move had turned up in `from`.
    /// </summary>
    private static GameAction Move(int from, int to, Card card, bool broke = false) =>
        new() { FromCardHolderRawIndex = from, ToCardHolderRawIndex = to, CardRawIndex = card.RawIndex, DidBreakHolderStructure = broke };

    [Theory]
    [InlineData("row onto an empty column", 1)] // the last column is empty
    [InlineData("row over a full stock", 5)]
    [InlineData("card in the stock", 1)]
    [InlineData("face-down card", 0)]
    [InlineData("own holder", 0)]               // back into the column the card already lies in
    [InlineData("turn-up under face-up cards", 0)] // closing the last of 8C 7H would leave 8C above a face-down card
    [InlineData("from a foundation", 0)]        // a foundation takes nothing back
    [InlineData("above the active run", 0)]     // 8C lies above the 7H run: it cannot be carried back whole
    public void ADamagedActionTheTableCannotTakeBackIsDroppedWithAWarningAndTheOneBeforeIsUndone(string why, int stockRows)
    {
        using var f = new BoardFixture(AnimationSetting.Fast);
        string last = why == "row onto an empty column" ? "" : "KD | KH";
        f.Arrange(BoardFixture.Fill("KD | 7H", "KS | 8C", "KS | 4D", "KS | QS", "KS | JH", "KS | 10C", "KS | 9C", "KS | 6S", "KS | 5D", last), stockRows);
        string before = Table(f);
        f.Tap(f.Column(0).LastCard()!);
        f.Settle();
        // The case's text selects the action, so the names here must match the InlineData exactly;
        // both row cases take the default branch.
        GameAction damaged = why switch
        {
            "card in the stock" => Move(102, 103, f.Stock.cards[0]),
            "face-down card" => Move(103, 104, (Card)f.Column(2).GetClosedCards()[0]),
            "own holder" => Move(102, 103, f.Column(2).LastCard()!),
            "turn-up under face-up cards" => Move(101, 103, f.Column(3).LastCard()!, broke: true),
            "from a foundation" => Move(10, 103, f.Column(3).LastCard()!),
            "above the active run" => Move(102, 101, f.Column(1).GetOpenedCards()[0]),
            _ => Row(),
        };
        // Registered after the tap, the damaged action is the newest, so a single Undo meets it
        // first.
        f.Board.GameEngine.RegisterGameAction(damaged);
        int stockCount = f.Stock.cards.Count;

        f.Board.Undo();
        f.Settle();
        f.Seconds(0.5f);

        Assert.Single(f.Warnings, w => w.StartsWith("Undo: dropped", StringComparison.Ordinal));
        Assert.Equal(before, Table(f)); // the tap before it was undone
        Assert.Equal(stockCount, f.Stock.cards.Count);
        // No card lies in two places.
        var placed = new List<Card>(f.Stock.cards);
        foreach (Tableau t in f.Board.tableaus)
        {
            placed.AddRange(t.GetClosedCards());
            // An open entry stands for a group that can itself be enumerated. The count check
            // below therefore also fails if two groups share a card.
            foreach (Card head in t.GetOpenedCards()) placed.AddRange(head);
        }
        Assert.Equal(placed.Count, placed.Distinct().Count());
        // Both the dropped action and the undone tap have left the log.
        Assert.Empty(f.Board.GameEngine.GetGameActions().gameActions);
        Assert.Empty(f.Exceptions);
    }
}
