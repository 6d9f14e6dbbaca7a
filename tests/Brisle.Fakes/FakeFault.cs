namespace Brisle.Fakes;

/// <summary>How an answer misbehaves on the wire.</summary>
public enum FakeFaultKind
{
    None,
    /// <summary>Waits <see cref="FakeFault.Duration"/>, then answers.</summary>
    Delay,
    /// <summary>Waits until <see cref="FakeMakerServices.ReleaseHeld"/>, then answers.</summary>
    Hold,
    /// <summary>Drops the connection without a byte of answer.</summary>
    Abort,
    /// <summary>Sends status and headers (with the body's length), then nothing until released, then drops the connection.</summary>
    HeadersThenStall,
    /// <summary>Sends <see cref="FakeFault.Bytes"/> bytes of the body, then drops the connection.</summary>
    PartialThenAbort,
    /// <summary>Sends the body <see cref="FakeFault.Bytes"/> bytes at a time, <see cref="FakeFault.Duration"/> apart.</summary>
    Trickle,
}

/// <summary>A fault chosen for one answer.</summary>
public sealed record FakeFault(FakeFaultKind Kind, TimeSpan Duration = default, int Bytes = 0)
{
    public static FakeFault Delay(TimeSpan duration) => new(FakeFaultKind.Delay, duration);
    public static readonly FakeFault Hold = new(FakeFaultKind.Hold);
    public static readonly FakeFault Abort = new(FakeFaultKind.Abort);
    public static readonly FakeFault HeadersThenStall = new(FakeFaultKind.HeadersThenStall);
    public static FakeFault PartialThenAbort(int bytes) => new(FakeFaultKind.PartialThenAbort, Bytes: bytes);
    public static FakeFault Trickle(int bytesPerStep, TimeSpan interval) => new(FakeFaultKind.Trickle, interval, bytesPerStep);
}
