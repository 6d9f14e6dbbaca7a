using Brisle.Platform.Engine;

namespace Brisle.Utilities.Logging;

/// <summary>Reads the UTC time of a device clock, so that a test's manual clock drives the logger.</summary>
public sealed class ClockTimeProvider(IClock clock) : ITimeProvider
{
    public DateTime GetTime() => DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc);
}
