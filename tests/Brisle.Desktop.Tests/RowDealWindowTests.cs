using System.Numerics;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Desktop.Tests;

/// <summary>
/// Moves played in the window while autoplay deals a row: whenever the game quits, the saved game holds
/// the whole deck and the next start restores it.
/// </summary>
public class RowDealWindowTests
{
    private const string SlowAnimations = "10000010";
    private const string FastAnimations = "10000000";

    // A one-suit deal: the eight Kings on top of columns 0 to 7, the given cards on top of columns 8 and 9
    // (and turned up next in column 8), every other card face down or in the stock, front first.
    internal static GameShadowBoard OneSuitBoard(int[] lastOf8And9, int turnedUpIn8 = 0, int firstInStock = 0)
    {
        var rest = RandomDeckCreator.GetOriginalDeck(SuitCount.One).Where(n => n % 13 != 0).ToList();
        foreach (int n in lastOf8And9.Append(turnedUpIn8).Append(firstInStock)) rest.Remove(n);
        var board = new GameShadowBoard();
        if (firstInStock != 0) board.stock.Add(firstInStock);
        while (board.stock.Count < 50) { board.stock.Add(rest[0]); rest.RemoveAt(0); }
        for (int k = 0; k < 10; k++) board.tableaus.Add(new GameShadowTableau());
        for (int i = 0; rest.Count > 0; i++) { board.tableaus[i % 10].closeCards.Add(rest[^1]); rest.RemoveAt(rest.Count - 1); }
        if (turnedUpIn8 != 0) board.tableaus[8].closeCards.Add(turnedUpIn8);
        for (int k = 0; k < 8; k++) board.tableaus[k].openCards.Add(k * 52 + 13);
        board.tableaus[8].openCards.Add(lastOf8And9[0]);
        board.tableaus[9].openCards.Add(lastOf8And9[1]);
        for (int f = 0; f < 8; f++) board.foundations.Add(new GameShadowFoundation());
        return board;
    }

    internal static void WriteSave(DesktopRun run, GameShadowBoard board, string settings)
    {
        var store = new PreferenceStore(run.File(PreferenceStore.FileName), new AppLog());
        store.SetInt("SeedNumber", 7);
        store.SetInt("SuitCount", 1);
        store.SetString("GameId", "window-test");
        store.SetString("ShadowBoardString", JsonRecord.ToJson(board));
        store.SetString("Settings", settings);
        store.Save();
    }

    /// <summary>The stored board's cards, sorted, or an empty list when none is stored.</summary>
    internal static List<int> SavedCards(string dataDir)
    {
        var store = new PreferenceStore(Path.Combine(dataDir, PreferenceStore.FileName), new AppLog());
        string text = store.GetString("ShadowBoardString", "");
        if (text.Length == 0) return new List<int>();
        GameShadowBoard b = JsonRecord.FromJson<GameShadowBoard>(text);
        var cards = new List<int>(b.stock);
        foreach (GameShadowFoundation f in b.foundations) cards.AddRange(f.foundation);
        foreach (GameShadowTableau t in b.tableaus) { cards.AddRange(t.closeCards); cards.AddRange(t.openCards); }
        cards.Sort();
        return cards;
    }

    internal static void AssertWholeDeck(string dataDir)
    {
        List<int> deck = RandomDeckCreator.GetOriginalDeck(SuitCount.One);
        deck.Sort();
        Assert.Equal(deck, SavedCards(dataDir));
    }

    private static string Tap(int frame, int x, int y) => InputLines.Tap(frame, new Vector2(x, y));

    // 540 x 960: Auto Play sits at the bottom left above the toolbar.
    private const int AutoPlayX = 90, AutoPlayY = 844;

    [Fact]
    public async Task A_quit_while_autoplay_waits_out_a_slow_row_leaves_the_whole_game_saved()
    {
        using var run = new DesktopRun();
        // No move but the stock: autoplay deals, waits 1.5 s and moves, but a slow row takes 1.75 s; the
        // quit comes in between (about 1.7 s after the tap).
        WriteSave(run, OneSuitBoard([5, 52 + 9]), SlowAnimations);
        string script = run.File("input.jsonl");
        await File.WriteAllTextAsync(script, Tap(2, AutoPlayX, AutoPlayY));

        var (code, output, errors) = await run.Run("--size", "540x960", "--frames", "104", "--input", script);
        Assert.True(code == 0, $"exit {code}: {errors}");
        AssertWholeDeck(run.DataDir);

        (code, output, errors) = await run.Run("--size", "540x960", "--frames", "3");
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.DoesNotContain("could not be restored", output);
    }

    [Fact]
    public async Task A_drag_released_during_autoplays_row_flies_back_and_a_quit_then_leaves_the_whole_game_saved()
    {
        using var run = new DesktopRun();
        // Autoplay puts the 5 on the 6 (the 3 turns up) and then deals, the 4 first onto column 0; the 3
        // is carried there before the row starts and let go once the 4 has landed.
        WriteSave(run, OneSuitBoard([5, 52 + 6], turnedUpIn8: 104 + 3, firstInStock: 156 + 4), FastAnimations);
        string script = run.File("input.jsonl");
        await File.WriteAllTextAsync(script, Tap(2, AutoPlayX, AutoPlayY) +
            "{\"frame\":16,\"type\":\"press\",\"x\":458,\"y\":235}\n" +
            string.Concat(Enumerable.Range(1, 4).Select(i => $"{{\"frame\":{16 + i},\"type\":\"move\",\"x\":{458 - 108 * i},\"y\":{235 + 6 * i}}}\n")) +
            "{\"frame\":40,\"type\":\"release\",\"x\":26,\"y\":259}\n");

        var (code, output, errors) = await run.Run("--size", "540x960", "--frames", "44", "--input", script);
        Assert.True(code == 0, $"exit {code}: {errors}");
        AssertWholeDeck(run.DataDir);

        (code, output, errors) = await run.Run("--size", "540x960", "--frames", "3");
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.DoesNotContain("could not be restored", output);
    }
}
