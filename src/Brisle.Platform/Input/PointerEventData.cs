using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.Input;

/// <summary>
/// The state of one touch, handed to every press, drag, release and click handler of that touch. The same
/// instance lives from press to release, so a handler may keep it for the length of the touch.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Touch number; the single touch is 0.</summary>
    public int TouchId { get; internal set; }
    /// <summary>Current screen point in pixels, y up from the bottom-left corner.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Screen point where the touch began.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event of this touch.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The touch moved past the drag threshold (it stays set until release).</summary>
    public bool IsDragging { get; internal set; }
    /// <summary>A handler cancelled this touch's drag: no further drag events are sent.</summary>
    public bool DragCancelled { get; internal set; }
    /// <summary>The object whose touch rectangle took the press, or null.</summary>
    public SceneObject? PressedObject { get; internal set; }
    /// <summary>The touch rectangle that took the press, or null.</summary>
    public TouchRect? PressedRect { get; internal set; }

    /// <summary>Ends the drag of this touch: no further drag events; the release sees <see cref="DragCancelled"/>.</summary>
    public void CancelDrag() => DragCancelled = true;

    internal void Reset(int touchId, Vector2 position)
    {
        TouchId = touchId;
        Position = position;
        PressPosition = position;
        Delta = Vector2.Zero;
        IsDragging = false;
        DragCancelled = false;
        PressedObject = null;
        PressedRect = null;
    }
}
