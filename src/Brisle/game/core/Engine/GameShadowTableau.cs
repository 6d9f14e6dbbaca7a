namespace Brisle.Board.Engine;

/// <summary>A saved column: face-down cards top first, then face-up cards top first, run after run.</summary>
public sealed class GameShadowTableau
{
    public List<int> closeCards = new();
    public List<int> openCards = new();
}
