/*
 * Turns the touches that TouchKitLite collects into swipe events, working on the first live touch
 * each frame. A Began touch resets the start point, the clock and a mask of directions still
 * possible; each Moved frame then strikes directions off that mask until one qualifies or none is
 * left. Distances are compared in centimetres, so the limits mean the same on screens of different
 * density. The result fields are written before listeners are called, so a listener can read them.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Input;

namespace Brisle.Utilities.BackButton;

/// <summary>
/// Recognises a straight, quick swipe of the first finger: more than <see cref="MinimumDistance"/> cm
/// along one axis, less than <see cref="AllowedVariance"/> cm off it, within <see cref="timeToSwipe"/>
/// seconds, never moving against its direction. Reported once per touch, with the point it began at.
/// </summary>
public sealed class TKLSwipeDetector : Component
{
    private Action<SwipeDirection, Vector2>? _onSwipeDetected;
    private Vector2 _startPoint;
    private float _startTime;
    private SwipeDirection _swipeDetectionState;
    /// <summary>
    /// Starts true so that a Moved touch whose beginning was not seen here is ignored.
    /// </summary>
    private bool _didCompleteDetection = true;

    private static readonly SwipeDirection[] TestOrder = { SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Up, SwipeDirection.Down };

    public float timeToSwipe = 0.5f;
    public float swipeVelocity;
    public SwipeDirection completedSwipeDirection;

    [field: Wired] public float MinimumDistance { get; set; } = 2.0f;
    [field: Wired] public float AllowedVariance { get; set; } = 1.5f;
    [field: Wired] public SwipeDirection SwipesToDetect { get; set; } = SwipeDirection.All;

    /// <summary>Subscriptions swap the handler list atomically, so they never need a lock.</summary>
    public event Action<SwipeDirection, Vector2> onSwipeDetected
    {
        add
        {
            Action<SwipeDirection, Vector2>? seen, next;
            do
            {
                // If another thread changes the list between this read and the exchange, the
                // exchange fails and the loop recomputes from the newer list, so neither change is
                // lost.
                seen = Volatile.Read(ref _onSwipeDetected);
                next = seen + value;
            }
            while (Interlocked.CompareExchange(ref _onSwipeDetected, next, seen) != seen);
        }
        remove
        {
            Action<SwipeDirection, Vector2>? seen, next;
            do
            {
                seen = Volatile.Read(ref _onSwipeDetected);
                next = seen - value;
            }
            while (Interlocked.CompareExchange(ref _onSwipeDetected, next, seen) != seen);
        }
    }

    protected override void OnUpdate()
    {
        TouchKitLite? kit = TouchKitLite.instance;
        if (kit == null || kit.liveTouches.Count == 0) return;
        TKLTouch touch = kit.liveTouches[0];
        if (touch.phase == TouchPhase.Began)
        {
            // The mask is a copy, so changing SwipesToDetect during a touch takes effect from the
            // next one.
            _swipeDetectionState = SwipesToDetect;
            _startPoint = touch.position;
            _startTime = Time.Time;
            _didCompleteDetection = false;
        }
        else if (touch.phase == TouchPhase.Moved && !_didCompleteDetection)
        {
            if (CheckForSwipeCompletion(touch))
            {
                // Set before the listeners run, so later movement of this touch cannot report a
                // second swipe.
                _didCompleteDetection = true;
                Volatile.Read(ref _onSwipeDetected)?.Invoke(completedSwipeDirection, _startPoint);
            }
        }
    }

    private bool CheckForSwipeCompletion(TKLTouch touch)
    {
        float elapsed = Time.Time - _startTime;
        // A limit of zero or less turns the time check off.
        if (timeToSwipe > 0 && elapsed > timeToSwipe) return false;

        // Movement against a direction strikes it off for the rest of the touch, even if the
        // finger turns back. Y grows upward here, so a negative Y step rules out Up. The distances
        // below are absolute, so this mask alone tells Left from Right and Up from Down.
        if (touch.deltaPosition.X > 0) _swipeDetectionState &= ~SwipeDirection.Left;
        if (touch.deltaPosition.X < 0) _swipeDetectionState &= ~SwipeDirection.Right;
        if (touch.deltaPosition.Y < 0) _swipeDetectionState &= ~SwipeDirection.Up;
        if (touch.deltaPosition.Y > 0) _swipeDetectionState &= ~SwipeDirection.Down;

        float perCm = TouchKitLite.screenPixelsPerCm;
        float dx = MathF.Abs(_startPoint.X - touch.position.X) / perCm;
        float dy = MathF.Abs(_startPoint.Y - touch.position.Y) / perCm;

        foreach (SwipeDirection direction in TestOrder)
        {
            if ((_swipeDetectionState & direction) == 0) continue;
            bool horizontal = direction is SwipeDirection.Left or SwipeDirection.Right;
            float along = horizontal ? dx : dy;
            float across = horizontal ? dy : dx;
            // Too short so far, but the direction stays in the mask and may still qualify in a
            // later frame.
            if (along <= MinimumDistance) continue;
            if (across < AllowedVariance)
            {
                completedSwipeDirection = direction;
                // Centimetres per second: with the default limits, 3 cm to the right and 1 cm off
                // it in 0.25 s gives Right at 12. Infinity avoids a division by zero when no time
                // has passed.
                swipeVelocity = elapsed > 0 ? along / elapsed : float.PositiveInfinity;
                return true;
            }
            // Far enough but too far off the axis, such as 3 cm along and 1.5 cm across: the
            // direction is out until the next touch.
            _swipeDetectionState &= ~direction;
        }
        return false;
    }
}
