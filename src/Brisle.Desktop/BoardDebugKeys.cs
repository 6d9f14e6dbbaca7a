using Brisle.HintShuffle;
using Brisle.Platform.Engine;
using Brisle.Utilities;
using Raylib_cs;
using BoardController = Brisle.Board.Board;

namespace Brisle.Desktop;

/// <summary>
/// A desktop debugging aid until the toolbar and menu exist: U undo, H hint, A autoplay on/off, N new
/// game, R replay, C collect every card (straight to the win animation). Reads the window's keys directly.
/// </summary>
public sealed class BoardDebugKeys : Component
{
    protected internal override void OnUpdate()
    {
        BoardController? board = BoardController.MainBoard;
        if (board == null) return;
        if (Raylib.IsKeyPressed(KeyboardKey.U)) board.Undo();
        if (Raylib.IsKeyPressed(KeyboardKey.H)) HintCoordinator.MainCoordinator?.ShowHints();
        if (Raylib.IsKeyPressed(KeyboardKey.A)) board.AutoPlay();
        if (Raylib.IsKeyPressed(KeyboardKey.N)) TessarineMessenger.Broadcast(TessarineMessengerEvents.StartNewGame);
        if (Raylib.IsKeyPressed(KeyboardKey.R)) TessarineMessenger.Broadcast(TessarineMessengerEvents.StartReplayGame);
        if (Raylib.IsKeyPressed(KeyboardKey.C)) board.MoveCardsToFoundationsForTest();
    }
}
