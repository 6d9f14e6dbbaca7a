namespace Welkor.Wdk.Services.Track;

/// <summary>One queued or stored track call.</summary>
public abstract class TrackCallBase
{
    /// <summary>The value of <see cref="BatchIndex"/> while the call has never been sent.</summary>
    public const int UnsetBatchIndex = -1;

    public string TrackType { get; protected set; } = string.Empty;

    /// <summary>The batch that first carried the call; null while it has never been sent.</summary>
    public string? BatchUuid { get; set; }

    /// <summary>The call's position in the batch of <see cref="BatchUuid"/>.</summary>
    public int BatchIndex { get; set; } = UnsetBatchIndex;

    public TrackCallTag Tag { get; set; }

    public virtual string SerializeData() => string.Empty;
}
