/*
 * Holds the tunable values of batched tracking: one BatcherSettings per priority and the limits
 * used against floods. An instance comes only from Builder.Build, which checks the values first
 * and answers null if a check fails. Afterwards the property setters pass through Set, which
 * raises SettingsChanged when a value really changes. The setters do not repeat the range checks
 * of Build, so those hold for the moment of building only.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;

namespace Welkor.Wdk.Services.Track;

/// <summary>The batchers of both priorities and the three flood limits of the batched track service.</summary>
public class BatchedTrackSettings
{
    /// <summary>
    /// With the default batch size of 1000, this is two full batches for the normal queue, against
    /// ten for the high priority one.
    /// </summary>
    public const int DefaultNormalMaxQueuedJobs = 2000;
    public const int DefaultHighMaxQueuedJobs = 10000;
    public const int DefaultMaxConcurrentBatches = 1;
    public const int DefaultMaxBatchSize = 1000;
    public const float DefaultIntervalSeconds = 5f;
    public const int DefaultNormalMaxRetries = 0;
    public const int DefaultHighMaxRetries = 5;
    /// <summary>
    /// A hundred full batches of 1000 calls would be 100000 calls, so with full batches the default
    /// of 50000 calls is reached first, after 50 batches.
    /// </summary>
    public const int DefaultMaxBatchesSentBeforeFlood = 100;
    public const int DefaultMaxCallsSentBeforeFlood = 50000;
    public const int DefaultMaxCallsQueuedBeforeFlood = 50000;
    public const int DefaultFloodTimeSeconds = 60;

    private BatcherSettings normalPrioritySettings;
    private BatcherSettings highPrioritySettings;
    private int maxBatchesSentBeforeFlood;
    private int maxCallsSentBeforeFlood;
    private int maxCallsQueuedBeforeFlood;
    private TimeSpan floodTime;

    /// <summary>
    /// Private, so that Build is the one way in: its NotNull checks are what make the two
    /// null-forgiving assignments hold. The fields are written directly, not through the setters,
    /// so no SettingsChanged is raised while building.
    /// </summary>
    private BatchedTrackSettings(Builder b)
    {
        normalPrioritySettings = b.NormalPrioritySettings!;
        highPrioritySettings = b.HighPrioritySettings!;
        maxBatchesSentBeforeFlood = b.MaxBatchesSentBeforeFlood;
        maxCallsSentBeforeFlood = b.MaxCallsSentBeforeFlood;
        maxCallsQueuedBeforeFlood = b.MaxCallsQueuedBeforeFlood;
        floodTime = b.FloodTime;
    }

    /// <summary>
    /// Raised after the field has been written, so a handler that reads the property sees the new
    /// value. The arguments are empty: a handler cannot tell which property changed and has to read
    /// again what it depends on.
    /// </summary>
    public event EventHandler? SettingsChanged;

    /// <summary>
    /// Only replacing the whole object goes through Set; a change made inside the current
    /// BatcherSettings raises nothing here.
    /// </summary>
    public BatcherSettings NormalPrioritySettings { get => normalPrioritySettings; set => Set(ref normalPrioritySettings, value); }

    public BatcherSettings HighPrioritySettings { get => highPrioritySettings; set => Set(ref highPrioritySettings, value); }

    public int MaxBatchesSentBeforeFlood { get => maxBatchesSentBeforeFlood; set => Set(ref maxBatchesSentBeforeFlood, value); }

    public int MaxCallsSentBeforeFlood { get => maxCallsSentBeforeFlood; set => Set(ref maxCallsSentBeforeFlood, value); }

    public int MaxCallsQueuedBeforeFlood { get => maxCallsQueuedBeforeFlood; set => Set(ref maxCallsQueuedBeforeFlood, value); }

    public TimeSpan FloodTime { get => floodTime; set => Set(ref floodTime, value); }

    /// <summary>
    /// A view of FloodTime without a field of its own. Setting 60000 stores one minute and raises
    /// SettingsChanged through FloodTime; reading cuts off a fraction, so 1.5 ms reads as 1.
    /// </summary>
    public long FloodTimeInMilliseconds
    {
        get => (long)floodTime.TotalMilliseconds;
        set => FloodTime = TimeSpan.FromMilliseconds(value);
    }

    private void Set<T>(ref T field, T value)
    {
        // An equal value returns early, so assigning 100 over 100 raises no event and a listener
        // that writes the same value back does not start a loop.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SettingsChanged?.Invoke(this, EventArgs.Empty);
    }

    public class Builder
    {
        /// <summary>The defaults of both priorities and the flood limits.</summary>
        public Builder()
        {
            NormalPrioritySettings = new BatcherSettings(DefaultNormalMaxQueuedJobs, DefaultMaxConcurrentBatches, DefaultMaxBatchSize,
                DefaultIntervalSeconds, DefaultNormalMaxRetries);
            HighPrioritySettings = new BatcherSettings(DefaultHighMaxQueuedJobs, DefaultMaxConcurrentBatches, DefaultMaxBatchSize,
                DefaultIntervalSeconds, DefaultHighMaxRetries);
            MaxBatchesSentBeforeFlood = DefaultMaxBatchesSentBeforeFlood;
            MaxCallsSentBeforeFlood = DefaultMaxCallsSentBeforeFlood;
            MaxCallsQueuedBeforeFlood = DefaultMaxCallsQueuedBeforeFlood;
            FloodTime = TimeSpan.FromSeconds(DefaultFloodTimeSeconds);
        }

        /// <summary>
        /// Starts from existing settings, to change a few values and build a second instance. Both
        /// BatcherSettings are taken over by reference, so old and new settings share them until
        /// one is replaced; listeners of SettingsChanged are not carried over.
        /// </summary>
        public Builder(BatchedTrackSettings settings)
        {
            NormalPrioritySettings = settings.NormalPrioritySettings;
            HighPrioritySettings = settings.HighPrioritySettings;
            MaxBatchesSentBeforeFlood = settings.MaxBatchesSentBeforeFlood;
            MaxCallsSentBeforeFlood = settings.MaxCallsSentBeforeFlood;
            MaxCallsQueuedBeforeFlood = settings.MaxCallsQueuedBeforeFlood;
            FloodTime = settings.FloodTime;
        }

        public BatcherSettings? NormalPrioritySettings { get; set; }
        public BatcherSettings? HighPrioritySettings { get; set; }
        public int MaxBatchesSentBeforeFlood { get; set; }
        public int MaxCallsSentBeforeFlood { get; set; }
        public int MaxCallsQueuedBeforeFlood { get; set; }
        public TimeSpan FloodTime { get; set; }

        /// <summary>The settings, or null when a value is out of range.</summary>
        public BatchedTrackSettings? Build()
        {
            // The checks run one after another without stopping at the first failure, and the
            // result is decided once at the end.
            var checks = new MultiPreconditions();
            checks.NotNull(NormalPrioritySettings, "NormalPrioritySettings");
            checks.NotNull(HighPrioritySettings, "HighPrioritySettings");
            // Zero is allowed for the limits and for the flood time. FloodWindow.Check reports no
            // excess for a maximum below 1, and returns before counting anything when the flood
            // time is zero.
            checks.True(MaxBatchesSentBeforeFlood >= 0, "MaxBatchesSentBeforeFlood >= 0");
            checks.True(MaxCallsSentBeforeFlood >= 0, "MaxCallsSentBeforeFlood >= 0");
            checks.True(MaxCallsQueuedBeforeFlood >= 0, "MaxCallsQueuedBeforeFlood >= 0");
            checks.True(FloodTime.TotalSeconds >= 0, "FloodTime.TotalSeconds >= 0");
            return checks.IsSuccessful ? new BatchedTrackSettings(this) : null;
        }
    }
}
