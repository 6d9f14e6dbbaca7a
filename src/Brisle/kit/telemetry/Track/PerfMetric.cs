/*
 * Names the measurement that CreatePerfTrack requires beside its optional value.
 */
namespace Welkor.Wdk.Services.Track;

public enum PerfMetric
{
    Api = 0,
    Fps = 1,
    Bandwidth = 2,
    MemUsage = 3,
    Transition = 4,
    Request = 5,
    Load = 6,
    Error = 7,
    Timing = 8,
}
