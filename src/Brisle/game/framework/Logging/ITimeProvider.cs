namespace Brisle.Utilities.Logging;

/// <summary>The logger's clock: file names, rotation, pruning ages (UTC) and line times (shown as local time).</summary>
public interface ITimeProvider
{
    DateTime GetTime();
}
