/*
 * Lends out GameAction objects and takes them back for reuse. GetGameAction moves one from
 * Available to InUse or creates it, and the release methods blank it and move it back, so an
 * available action is already zeroed.
 */
using Brisle.Utilities;

namespace Brisle.Board.Engine;

/// <summary>
/// Reusable actions. Every operation takes one lock (the Available list). Actions handed out stay in
/// InUse until the next <see cref="ReleaseAllGameActions"/>, so the pool may share them with the log.
/// </summary>
public static class GameActionPool
{
    public static List<GameAction> Available => State.Available;
    public static List<GameAction> InUse => State.InUse;

    /// <summary>
    /// Each method reads this once, so the list it locks and the lists it changes belong to the
    /// same state.
    /// </summary>
    private static PoolState State => HostLocal<PoolState>.Get(static () => new PoolState());

    public static GameAction GetGameAction()
    {
        PoolState state = State;
        lock (state.Available)
        {
            GameAction action;
            if (state.Available.Count > 0)
            {
                action = state.Available[0];
                state.Available.RemoveAt(0);
            }
            else
            {
                action = new GameAction();
            }
            state.InUse.Add(action);
            return action;
        }
    }

    /// <summary>
    /// Release an action once only: a second call would list it twice and later hand it to two
    /// callers.
    /// </summary>
    public static void ReleaseGameAction(GameAction gameAction)
    {
        PoolState state = State;
        gameAction.Reset();
        lock (state.Available)
        {
            state.Available.Add(gameAction);
            state.InUse.Remove(gameAction);
        }
    }

    public static void CleanUp(GameAction gameAction) => gameAction.Reset();

    public static void ReleaseAllGameActions()
    {
        PoolState state = State;
        GameAction[] snapshot;
        // A copy is needed because the loop removes from InUse. Callers must drop their references
        // first, as the fields are zeroed.
        lock (state.Available) snapshot = state.InUse.ToArray();
        foreach (GameAction action in snapshot)
        {
            action.Reset();
            lock (state.Available)
            {
                state.InUse.Remove(action);
                state.Available.Add(action);
            }
        }
    }

    private sealed class PoolState
    {
        public readonly List<GameAction> Available = new();
        public readonly List<GameAction> InUse = new();
    }
}
