namespace Brisle.Platform.Sdk;

/// <summary>What the crash reporter's dependency check found. Only <see cref="Available"/> lets it run.</summary>
public enum CrashReporterStatus
{
    Available = 0,
    Missing = 1,
    Disabled = 2,
    Outdated = 3,
    Failed = 4,
}
