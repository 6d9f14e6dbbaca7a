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

    /// <summary>Deals two rows and plays the best moves for a while: a board in the middle of a game.</summary>
    public void PlayToMidGame(int moves)
    {
        for (int row = 0; row < 2; row++)
        {
            Board.StockClicked();
            Settle();
        }
        for (int i = 0; i < moves; i++)
        {
            Hint? move = Board.BestMove();
            if (move?.Card == null) break;
            Board.CardClicked(move.Card);
            Settle();
        }
    }

    public void Dispose()
    {
        Scene.Quit();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
