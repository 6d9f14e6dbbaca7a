namespace Brisle.Platform.Engine;

/// <summary>Per-scene time: scaled and real, read by components during a frame.</summary>
public sealed class FrameTime
{
    /// <summary>Scaled seconds since the scene's first frame.</summary>
    public float Time { get; internal set; }
    /// <summary>Scaled seconds of the current frame (after the cap).</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Unscaled seconds of the current frame (after the cap).</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Real seconds since start-up, never paused nor scaled.</summary>
    public float RealtimeSinceStartup => (float)RealSeconds;
    public double RealSeconds { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; internal set; }
    /// <summary>Real duration of the last frame, uncapped.</summary>
    public float LastFrameDuration { get; internal set; }
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>A stalled or minimised window must not hand the game one huge frame.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>-1: the screen never sleeps.</summary>
    public int SleepTimeout { get; set; } = -2;
}
