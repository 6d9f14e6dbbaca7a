using System.Numerics;

namespace Brisle.Platform.Input;

/// <summary>One finger as it stood this frame, for gestures such as swipes. Positions are screen pixels, y up.</summary>
public readonly record struct RawTouch(
    int FingerId,
    Vector2 Position,
    Vector2 DeltaPosition,
    float DeltaTime,
    int TapCount,
    TouchPhase Phase);
