using System.Numerics;

namespace Brisle.Platform.UI;

/// <summary>One pointer's state as canvas handlers see it; positions in screen pixels, y up.</summary>
public sealed class PointerData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Set once the pointer moved past the drag threshold; a release after a drag is no tap.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>The graphic hit when the pointer went down.</summary>
    public Graphic? PressedGraphic { get; internal set; }
    /// <summary>Wheel movement in notches, positive away from the player (scrolls content down into view from above).</summary>
    public float Wheel { get; internal set; }
}
