using Brisle.Board;
using Brisle.Board.Engine;
using Brisle.HintShuffle;
using Brisle.Operations.Analytics;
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

    /// <summary>Where the menu's new-game and replay counts say the click came from.</summary>
    public const string MenuLocation = "menu";

    public void Hint()
    {
        if (MainBoard is { } board) WTrackEvents.SendHintButtonClicked(board.GameEngine.GetSuitCount());
        ConversionHelper.MainHelper?.HintUsed();
        AttributionHelper.MainHelper?.HintUsed();
        HintCoordinator.MainCoordinator?.StartHint();
    }

    public void Undo()
    {
        WTrackEvents.SendUndoButtonCliked();
        MainBoard?.Undo();
    }

    public void NewGame() => LeaveGame(TessarineMessengerEvents.NewGameClicked);

    public void ReplayGame() => LeaveGame(TessarineMessengerEvents.ReplayGameClicked);

    public void OpenSettings()
    {
        WTrackEvents.SettingsIconClicked();
        TessarineMessenger.Broadcast(TessarineMessengerEvents.SettingsOpen);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ShouldHideBannerAd);
    }

    public void CloseSettings() => TessarineMessenger.Broadcast(TessarineMessengerEvents.SettingsClose);

    public void ShowStats()
    {
        WTrackEvents.SendStatsIconClicked();
        StatsPopup?.SetActive(true);
    }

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

    private static void LeaveGame(string message)
    {
        BoardController? board = MainBoard;
        if (board == null)
        {
            TessarineMessenger.Broadcast(message);
            return;
        }
        // Read before anything changes: the counts tell the game that is left, never the new deal.
        GameEngine engine = board.GameEngine;
        CurrentGameScore score = engine.GetCurrentGameScore();
        int seed = engine.GetSeedNumber();
        SuitCount suitCount = engine.GetSuitCount();
        string gameId = engine.GetGameId();
        // A won game was reported when it was won.
        if (board.BoardState != BoardState.BoardStateWon)
        {
            WTrackEvents.GameEnd(seed, gameId, false, score.Duration, score.MoveCount, score.Score, suitCount, LevelManager.Instance.GetLevel());
            ConversionHelper.MainHelper?.GameEnd(false);
            AttributionHelper.MainHelper?.GameEnd(false);
        }
        // The relay answers during the broadcast, so the new deal has begun when it returns.
        TessarineMessenger.Broadcast(message);
        if (message == TessarineMessengerEvents.NewGameClicked) WTrackEvents.NewGameClicked(seed, gameId, MenuLocation, false);
        else WTrackEvents.ReplayGameClicked(seed, gameId, MenuLocation, false);
    }
}
