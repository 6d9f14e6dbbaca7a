namespace Brisle.Board.Engine;

/// <summary>The action log, in the order the actions were made (stored as "GameActionsString").</summary>
public sealed class GameActionList
{
    public List<GameAction> gameActions = new();
}
