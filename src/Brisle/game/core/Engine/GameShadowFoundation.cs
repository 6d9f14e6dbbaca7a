namespace Brisle.Board.Engine;

/// <summary>A saved foundation: the held run from the King down, empty when the foundation is empty.</summary>
public sealed class GameShadowFoundation
{
    public List<int> foundation = new();
}
