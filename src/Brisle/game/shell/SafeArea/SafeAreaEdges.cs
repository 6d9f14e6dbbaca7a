namespace Brisle.UI.SafeArea;

/// <summary>
/// Which edges of a rectangle follow the safe area. The top edge always does, so <see cref="Top"/> is 0
/// and selects the top edge alone.
/// </summary>
[Flags]
public enum SafeAreaEdges
{
    Top = 0,
    Right = 1,
    Left = 2,
    Bottom = 4,
    All = 7,
}
