/*
 * Marks a track call with combinable bits, so each new member needs an unused power of two.
 */
namespace Welkor.Wdk.Services.Track;

[Flags]
public enum TrackCallTag
{
    None = 0,
    HeartbeatStat = 1,
    ProcessedThroughBatchedTrackService = 2,
}
