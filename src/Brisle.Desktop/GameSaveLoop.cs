using System.Globalization;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Desktop;

/// <summary>
/// A hidden mode for the kill test of the saved game: restores the game saved in the folder (or deals one
/// with a log of <see cref="StartActions"/> actions), then registers one action per frame, each saved as a
/// move is, printing "frame N actions M" after each, until the process is killed. A saved game that does
/// not restore ends the process with <see cref="RestoreFailed"/>.
/// </summary>
internal static class GameSaveLoop
{
    public const string Flag = "--game-save-loop";
    public const int StartActions = 5_000;
    public const int RestoreFailed = 3;

    /// <summary>The number of actions in the log, stored with every save so a reader can check the log is the same version.</summary>
    public const string ActionCountKey = "GameSaveLoopActions";

    private sealed class Mover : Component
    {
        public GameEngine? Engine;
        public PreferenceStore? Store;
        private int frame;

        protected internal override void OnUpdate()
        {
            GameEngine engine = Engine!;
            List<GameAction> log = engine.GetGameActions().gameActions;
            // Now and then an undo, so the log also shrinks as it does in play.
            if (frame % 7 == 6) engine.UndoGameAction();
            else engine.RegisterGameAction(new GameAction { FromCardHolderRawIndex = 100 + frame % 10, ToCardHolderRawIndex = 100 + (frame + 3) % 10, CardRawIndex = 1 + frame % 104 });
            Store!.SetInt(ActionCountKey, log.Count);
            engine.SaveGame();
            frame++;
            Console.Out.WriteLine($"frame {frame.ToString(CultureInfo.InvariantCulture)} actions {log.Count.ToString(CultureInfo.InvariantCulture)}");
            Console.Out.Flush();
        }
    }

    private sealed class Board : IGameBoard
    {
        public GameShadowBoard Layout = new();

        public GameShadowBoard CreateGameShadowBoard() => Layout;
        public bool HasCard(int cardRawIndex) => true;
        public bool HasCardHolder(int holderRawIndex) => true;
        public bool CanTakeBack(GameAction action) => true;

        public static GameShadowBoard Deal(List<int> deck)
        {
            var board = new GameShadowBoard();
            int at = 0;
            for (int column = 0; column < 10; column++)
            {
                int count = column < 4 ? 6 : 5;
                board.tableaus.Add(new GameShadowTableau { closeCards = deck.GetRange(at, count - 1), openCards = new() { deck[at + count - 1] } });
                at += count;
            }
            board.stock = deck.GetRange(at, deck.Count - at);
            for (int f = 0; f < 8; f++) board.foundations.Add(new GameShadowFoundation());
            return board;
        }
    }

    public static int Run(string folder)
    {
        var host = new HostContext(folder, log: new AppLog { EchoToConsole = true });
        Host.SetDefault(host);
        var scene = new Scene(host);
        var board = new Board();
        var engine = new GameEngine(board);
        if (engine.IsSaveGameExist())
        {
            try { board.Layout = engine.LoadGame(); }
            catch (InvalidDataException ex)
            {
                Console.Error.WriteLine(ex.Message);
                return RestoreFailed;
            }
            if (engine.GetGameActions().gameActions.Count != host.Preferences.GetInt(ActionCountKey, -1))
            {
                Console.Error.WriteLine("The saved action log is not the one saved with the board.");
                return RestoreFailed;
            }
        }
        else
        {
            board.Layout = Board.Deal(engine.NewGame(SuitCount.One));
            List<GameAction> log = engine.GetGameActions().gameActions;
            for (int i = 0; i < StartActions; i++)
                log.Add(new GameAction { FromCardHolderRawIndex = 100 + i % 10, ToCardHolderRawIndex = 100 + (i + 3) % 10, CardRawIndex = 1 + i % 104, DidBreakHolderStructure = i % 7 == 0 });
        }
        Mover mover = scene.CreateObject("mover").AddComponent<Mover>();
        mover.Engine = engine;
        mover.Store = host.Preferences;
        while (true) scene.Step();
    }
}
