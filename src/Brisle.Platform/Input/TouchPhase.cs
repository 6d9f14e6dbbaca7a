namespace Brisle.Platform.Input;

/// <summary>A raw touch's phase this frame; the numbers are part of the contract.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
