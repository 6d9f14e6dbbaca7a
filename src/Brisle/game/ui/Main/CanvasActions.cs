using Brisle.HintShuffle;
using Brisle.Platform.Engine;
using Brisle.Utilities;

using BoardController = Brisle.Board.Board;

namespace Brisle.UI;

/// <summary>
/// The handlers of the toolbar's and the menu's buttons. New game and replay only broadcast the request:
/// the relay answers with the start message, and only that makes the board deal.
/// </summary>
public sealed class CanvasActions : Component
{
    public SceneObject? StatsPopup { get; set; }

    private static BoardController? MainBoard => BoardController.MainBoard;

    protected override void OnStart() => StatsPopup?.SetActive(false);

    public void Hint() => HintCoordinator.MainCoordinator?.StartHint();

    public void Undo() => MainBoard?.Undo();

    public void NewGame() => LeaveGame(TessarineMessengerEvents.NewGameClicked);

    public void ReplayGame() => LeaveGame(TessarineMessengerEvents.ReplayGameClicked);

    public void OpenSettings()
    {
        TessarineMessenger.Broadcast(TessarineMessengerEvents.SettingsOpen);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ShouldHideBannerAd);
    }

    public void CloseSettings() => TessarineMessenger.Broadcast(TessarineMessengerEvents.SettingsClose);

    public void ShowStats() => StatsPopup?.SetActive(true);

    public void AutoPlay()
    {
        BoardController? board = MainBoard;
        if (board == null) return;
        HintCoordinator.MainCoordinator?.CancelHintAnimations();
        board.AutoPlay();
    }

    /// <summary>Debug action: an immediately won layout.</summary>
    public void WinGame() => MainBoard?.MoveCardsToFoundationsForTest();

    /// <summary>Debug action, the same as <see cref="WinGame"/>.</summary>
    public void CollectPile() => MainBoard?.MoveCardsToFoundationsForTest();

    // The relay answers during the broadcast, so the new deal has begun when it returns.
    private static void LeaveGame(string message) => TessarineMessenger.Broadcast(message);
}
