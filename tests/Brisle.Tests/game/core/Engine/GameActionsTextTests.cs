/*
 * Checks that GameActionsText turns an action log into the same JSON that JsonRecord writes for
 * it. A seeded random walk changes one log 3,000 times and compares both texts after each change,
 * while the second test pins exact texts and the reuse of an unchanged one. One GameActionsText
 * serves the whole walk, so whatever it carries over from earlier calls is tested too.
 */
using Brisle.Board.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Tests.game.core.Engine;

public class GameActionsTextTests
{
    /// <summary>
    /// The source index spans almost the whole int range, so negative numbers and numbers of up to
    /// eleven characters get written as well.
    /// </summary>
    private static GameAction Action(Random random) => new()
    {
        FromCardHolderRawIndex = random.Next(3) == 0 ? GameAction.StockRawIndex : random.Next(int.MinValue, int.MaxValue),
        ToCardHolderRawIndex = random.Next(100, 110),
        CardRawIndex = random.Next(0, 378),
        DidBreakHolderStructure = random.Next(2) == 0,
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryTextEqualsTheRecordsJsonAndTextsHandedOutEarlierNeverChange(int seed)
    {
        var random = new Random(seed);
        var text = new GameActionsText();
        var list = new GameActionList();
        var handedOut = new List<(StoredText Text, string Json)>();
        for (int step = 0; step < 3000; step++)
        {
            int kind = random.Next(20);
            // An empty log takes an action whatever the draw, so the later branches have an entry
            // to remove or pick. When kind 17 picks a null entry its pattern fails and the last
            // branch appends another null.
            if (kind < 12 || list.gameActions.Count == 0) list.gameActions.Add(Action(random));
            else if (kind < 17) list.gameActions.RemoveAt(list.gameActions.Count - 1);
            // A pooled action reused in place, a new game's empty log, an entry a damaged file left null.
            else if (kind == 17 && list.gameActions[random.Next(list.gameActions.Count)] is GameAction reused) reused.CardRawIndex++;
            else if (kind == 18 && random.Next(10) == 0) list = new GameActionList();
            else list.gameActions.Add(null!);

            StoredText made = text.For(list);
            string json = JsonRecord.ToJson(list);
            Assert.Equal(json, made.ToString());
            Assert.Equal(json.Length, made.Length);
            // Sixty texts are kept, from steps 0, 50 and so on up to 2950, to be read again once
            // the log has moved on.
            if (step % 50 == 0) handedOut.Add((made, json));
        }
        // The store's writer may still be reading any of them.
        foreach ((StoredText old, string json) in handedOut)
        {
            var chars = new char[old.Length];
            old.CopyTo(chars);
            Assert.Equal(json, new string(chars));
        }
    }

    [Fact]
    public void AnUnchangedLogGivesTheSameTextWithoutWritingIt()
    {
        var text = new GameActionsText();
        var list = new GameActionList();
        Assert.Equal("{\"gameActions\":[]}", text.For(list).ToString());
        list.gameActions.Add(new GameAction { FromCardHolderRawIndex = 104, ToCardHolderRawIndex = 101, CardRawIndex = 23, DidBreakHolderStructure = true });
        StoredText first = text.For(list);
        // Same compares references: with no change to the log, the second call must return the
        // very object of the first.
        Assert.Same(first, text.For(list));
        Assert.Equal("{\"gameActions\":[{\"FromCardHolderRawIndex\":104,\"ToCardHolderRawIndex\":101,\"CardRawIndex\":23,\"DidBreakHolderStructure\":true}]}", first.ToString());
    }
}
