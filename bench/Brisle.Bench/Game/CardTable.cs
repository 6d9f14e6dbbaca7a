using Brisle.Board;
using Brisle.Board.Engine;
using Brisle.HintShuffle;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Tween;
using BoardController = Brisle.Board.Board;

namespace Brisle.Bench.Game;

/// <summary>The game's card table headless, on its own device with a manual clock and no animations.</summary>
public sealed class CardTable : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-bench-" + Guid.NewGuid().ToString("N"));

    public CardTable(SuitCount suits, int seed)
    {
        Host = new HostContext(dir, new ManualClock());
        Brisle.Platform.Engine.Host.SetDefault(Host);
        SimulatedPhone phone = SimulatedPhone.Of(Host);
        phone.UseProfile(DeviceProfile.Phone);
        Scene = new Scene(Host);
        phone.Attach(Scene);
        SettingsManager settings = SettingsManager.Instance;
        settings.UpdateSetting(Setting.NoAnimations, true);
        settings.UpdateSetting(suits switch { SuitCount.Two => Setting.TwoSuits, SuitCount.Four => Setting.FourSuits, _ => Setting.OneSuit }, true);
        EngineRandom.Of(Host).SetSeed(seed);
        Board = GameSceneFactory.Build(Scene, CardPictures.CreateAtlas());
        Scene.Step(1f / 60f);
        Settle();
        Hints = Board.GetComponent<HintCoordinator>()!;
    }

    public HostContext Host { get; }
    public Scene Scene { get; }
    public BoardController Board { get; }
    public HintCoordinator Hints { get; }

    public void Settle()
    {
        for (int i = 0; i < 600; i++)
        {
            Scene.Step(1f / 60f);
            if (!Board.IsMovingCard && !Board.IsStockAnimationActive && TweenEngine.Of(Scene).RunningCount == 0) return;
        }
    }

    /// <summary>
    /// Plays the best move, dealing a row whenever none is left, for <paramref name="moves"/> moves; then deals
    /// on until the board offers a move, so a search on it has hints to find. False when the stock ran out first.
    /// </summary>
    public bool PlayToMidGameWithHints(int moves)
    {
        for (int i = 0; i < moves; i++)
            if (!PlayOrDeal()) return false;
        while (Board.BestMove()?.Card == null)
            if (!PlayOrDeal()) return false;
        return true;
    }

    private bool PlayOrDeal()
    {
        Hint? move = Board.BestMove();
        if (move?.Card != null) Board.CardClicked(move.Card);
        else if (Board.stock!.HasCards()) Board.StockClicked();
        else return false;
        Settle();
        return true;
    }

    /// <summary>
    /// The most work for a hint search this table can hold, all in spades: seven columns of Queen to 2 over a
    /// closed King, whose every card is tried in turn before the 2 at the end finds the King-to-3 column; a
    /// 2 over four closed Aces that goes there too, and an Ace over three more. The one-suit search tries 77
    /// cards against every column; the other search looks at each column's run once whatever the board.
    /// </summary>
    public void ArrangeWorstBoard()
    {
        var copies = new int[14];
        // The one-suit deck's eight copies of a rank are numbered 52 apart.
        int Spade(int rank) => copies[rank]++ * 52 + rank;
        GameShadowTableau Column(int[] closed, int highest, int lowest)
        {
            var t = new GameShadowTableau();
            foreach (int rank in closed) t.closeCards.Add(Spade(rank));
            for (int rank = highest; rank >= lowest; rank--) t.openCards.Add(Spade(rank));
            return t;
        }
        var record = new GameShadowBoard();
        for (int c = 0; c < 7; c++) record.tableaus.Add(Column([13], 12, 2));
        record.tableaus.Add(Column([], 13, 3));
        record.tableaus.Add(Column([1, 1, 1, 1], 2, 2));
        record.tableaus.Add(Column([1, 1, 1], 1, 1));
        for (int f = 0; f < 8; f++) record.foundations.Add(new GameShadowFoundation());
        Board.ResetBoard();
        Board.RestoreShadowBoard(record);
        Settle();
    }

    public void Dispose()
    {
        Scene.Quit();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
