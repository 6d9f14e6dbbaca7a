namespace Brisle.Board.Engine;

/// <summary>The saved board (stored as "ShadowBoardString"): stock front first, foundations and columns in board order.</summary>
public sealed class GameShadowBoard
{
    public List<int> stock = new();
    public List<GameShadowFoundation> foundations = new();
    public List<GameShadowTableau> tableaus = new();
}
