/*
 * Holds one finger's latest state for gesture detectors. TouchKitLite keeps one object per finger
 * and overwrites it from the raw input, so code that needs a value beyond the current frame must
 * copy it, as the swipe detector does with its start point.
 */
using System.Globalization;
using System.Numerics;
using Brisle.Platform.Input;

namespace Brisle.Utilities.BackButton;

/// <summary>One finger's touch as the touch kit keeps it; a cancelled touch is stored as ended.</summary>
public sealed class TKLTouch
{
    public TKLTouch(int fingerId) => this.fingerId = fingerId;

    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase = TouchPhase.Ended;

    public Vector2 previousPosition => position - deltaPosition;

    /// <summary>
    /// Returns this same object so the caller can refill it and list it in one step; fingerId is
    /// left as constructed.
    /// </summary>
    public TKLTouch PopulateWithTouch(RawTouch touch)
    {
        position = touch.Position;
        deltaPosition = touch.DeltaPosition;
        deltaTime = touch.DeltaTime;
        tapCount = touch.TapCount;
        phase = touch.Phase == TouchPhase.Canceled ? TouchPhase.Ended : touch.Phase;
        return this;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[TKLTouch] fingerId: {0}, phase: {1}, position: {2}", fingerId, phase, position);
}
