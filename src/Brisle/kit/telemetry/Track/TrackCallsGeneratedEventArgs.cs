/*
 * Carries how many calls of one track type were generated, from TrackHooks to the counts in
 * TrackHeartbeat.
 */
namespace Welkor.Wdk.Services.Track;

public class TrackCallsGeneratedEventArgs(string trackType, int count) : HooksBaseEventArgs
{
    public string TrackType { get; } = trackType;

    public int Count { get; } = count;
}
