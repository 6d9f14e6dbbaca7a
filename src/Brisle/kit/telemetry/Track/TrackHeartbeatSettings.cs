/*
 * Holds the beat interval and the server switch that TrackHeartbeat reads once, in its
 * constructor.
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Wdk.Services.Track;

public record TrackHeartbeatSettings
{
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(60);

    public TimeSpan Interval { get; init; } = DefaultInterval;

    public bool InitializeForServer { get; init; }

    public class Builder
    {
        public TimeSpan Interval { get; set; } = DefaultInterval;

        public bool InitializeForServer { get; set; }

        /// <summary>
        /// A zero or negative interval gives null instead of settings, so callers must handle null;
        /// the defaults, 60 seconds and client mode, pass.
        /// </summary>
        public TrackHeartbeatSettings? Build() =>
            Preconditions.True(Interval > TimeSpan.Zero, "Interval > TimeSpan.Zero")
                ? new TrackHeartbeatSettings { Interval = Interval, InitializeForServer = InitializeForServer }
                : null;
    }
}
