/*
 * Holds the track package's configuration as a record, with a nested Builder that checks it.
 * Callers fill a Builder, new or copied from existing settings, and Build turns it into a
 * TrackSettings or returns null when a required part is missing. The checks live in Build alone,
 * so a record created directly or changed through its setters skips them.
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Wdk.Services.Track;

/// <summary>What the track package is built from: the batched service's settings, the queue folder, the standard properties and the heartbeat period.</summary>
public record TrackSettings
{
    /// <summary>Seconds between two statistics beats.</summary>
    public const int DefaultTrackHeartbeatIntervalSecs = 60;

    public BatchedTrackSettings? BatchedTrackSettings { get; set; }

    public string? StoragePath { get; set; }

    public StandardPropsStrategyBase? StandardPropsStrategy { get; set; }

    public string? AppVersion { get; set; }

    public bool InitializeForServer { get; set; }

    public int TrackHeartbeatIntervalSecs { get; set; } = DefaultTrackHeartbeatIntervalSecs;

    public class Builder
    {
        public Builder()
        {
        }

        /// <summary>
        /// Copies the values, but wraps the batched settings in a new builder of their own. The
        /// strategy object is shared with the source settings.
        /// </summary>
        public Builder(TrackSettings settings)
        {
            // Null settings give a null builder, and Build then refuses until one is assigned.
            BatchedTrackSettingsBuilder = settings.BatchedTrackSettings == null ? null : new BatchedTrackSettings.Builder(settings.BatchedTrackSettings);
            StoragePath = settings.StoragePath;
            StandardPropsStrategy = settings.StandardPropsStrategy;
            AppVersion = settings.AppVersion;
            InitializeForServer = settings.InitializeForServer;
            TrackHeartbeatIntervalSecs = settings.TrackHeartbeatIntervalSecs;
        }

        /// <summary>
        /// Starts filled, so on a new Builder StoragePath is the one required value left to set.
        /// </summary>
        public BatchedTrackSettings.Builder? BatchedTrackSettingsBuilder { get; set; } = new();

        public string? StoragePath { get; set; }

        public StandardPropsStrategyBase? StandardPropsStrategy { get; set; }

        public string? AppVersion { get; set; }

        public bool InitializeForServer { get; set; }

        public int TrackHeartbeatIntervalSecs { get; set; } = DefaultTrackHeartbeatIntervalSecs;

        public TrackSettings? Build()
        {
            // Both required parts are checked before the decision. The strategy and AppVersion may
            // stay null.
            var checks = new MultiPreconditions();
            checks.NotNull(StoragePath, "TrackSettings");
            checks.NotNull(BatchedTrackSettingsBuilder, "TrackSettings");
            if (!checks.IsSuccessful) return null;
            BatchedTrackSettings? batched = BatchedTrackSettingsBuilder!.Build();
            // The nested builder can refuse as well, and its null makes the whole build null.
            if (batched == null) return null;
            return new TrackSettings
            {
                BatchedTrackSettings = batched,
                StoragePath = StoragePath,
                StandardPropsStrategy = StandardPropsStrategy,
                AppVersion = AppVersion,
                InitializeForServer = InitializeForServer,
                TrackHeartbeatIntervalSecs = TrackHeartbeatIntervalSecs,
            };
        }
    }
}
