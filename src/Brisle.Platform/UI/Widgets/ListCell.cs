using Brisle.Platform.Engine;

namespace Brisle.Platform.UI.Widgets;

/// <summary>A cell of a recycling list view; a template's copies are reused for other rows.</summary>
public class ListCell : Component
{
    /// <summary>The row the cell currently shows, or -1 while it waits in the pool.</summary>
    public int DataIndex { get; internal set; } = -1;
    public int CellIndex { get; internal set; } = -1;
    internal ListCell? Template { get; set; }

    public UiRect Rect => GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    /// <summary>Called when the cell goes back to the pool.</summary>
    public virtual void OnRecycled() { }
}
