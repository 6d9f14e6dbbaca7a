namespace Welkor.Metrics.Analytics;

public partial class AnalyticsTelemetry
{
    /// <summary>A begun recorded event; times are on the elapsed-time scale, and the time in the background is left out.</summary>
    public sealed class InitialRecordedEvent
    {
        public GamePhase Phase { get; init; }
        public string? UserData { get; init; }
        public string? EventName { get; init; }
        public string? EventUserData { get; init; }
        public TimeSpan BeginTime { get; init; }

        private TimeSpan backgroundedDuration;
        private TimeSpan lastSessionEndTime;

        public void RecordAppPausedTime(TimeSpan t) => lastSessionEndTime = t;

        public void RecordAppResumedTime(TimeSpan t) => backgroundedDuration += t - lastSessionEndTime;

        public TimeSpan GetDuration(TimeSpan now) => now - BeginTime - backgroundedDuration;
    }

    public sealed class InitialCodeFlow
    {
        public GamePhase Phase { get; init; }
        public string? UserData { get; init; }
        public string? CodeFlowName { get; init; }
        public string? CodeFlowUserData { get; init; }
        public TimeSpan BeginTime { get; init; }
    }

    /// <summary>Ordered by phase number, then by the texts; the order only decides the order of sending.</summary>
    public readonly record struct CodeFlowKey(GamePhase Phase, string? UserData, string? CodeFlowName, string? CodeFlowUserData)
        : IComparable<CodeFlowKey>
    {
        public int CompareTo(CodeFlowKey other)
        {
            int c = ((int)Phase).CompareTo((int)other.Phase);
            if (c == 0) c = string.CompareOrdinal(UserData, other.UserData);
            if (c == 0) c = string.CompareOrdinal(CodeFlowName, other.CodeFlowName);
            if (c == 0) c = string.CompareOrdinal(CodeFlowUserData, other.CodeFlowUserData);
            return c;
        }
    }

    public readonly record struct RecordKey(CodeFlowState State, string? Info);

    public sealed class CodeFlowRecords
    {
        public Dictionary<RecordKey, int> Counts { get; } = new();
    }

    /// <summary>Ordered by phase number, then by the texts; the order only decides the order of sending.</summary>
    public readonly record struct RecordedEventKey(GamePhase Phase, string? UserData, string? EventName, string? EventUserData)
        : IComparable<RecordedEventKey>
    {
        public int CompareTo(RecordedEventKey other) =>
            new CodeFlowKey(Phase, UserData, EventName, EventUserData)
                .CompareTo(new CodeFlowKey(other.Phase, other.UserData, other.EventName, other.EventUserData));
    }

    /// <summary>A logarithmic histogram of durations: counts and summed milliseconds per bucket, and the longest.</summary>
    public sealed class RecordedEventSamples
    {
        public RecordedEventSamples(int bucketCount)
        {
            Buckets = new ushort[bucketCount];
            TotalPerBucket = new float[bucketCount];
        }

        public ushort[] Buckets { get; }
        public float[] TotalPerBucket { get; }
        public float MaxTime { get; set; }

        /// <summary>Halves every count and total, keeping the proportions when a count is about to overflow.</summary>
        public void Halve()
        {
            for (int i = 0; i < Buckets.Length; i++)
            {
                Buckets[i] >>= 1;
                TotalPerBucket[i] *= 0.5f;
            }
        }

        public void Reset()
        {
            Array.Clear(Buckets);
            Array.Clear(TotalPerBucket);
            MaxTime = 0;
        }
    }

    /// <summary>What one measured log call began.</summary>
    public readonly record struct LogServiceTelemetryData(CodeFlowId CodeFlowId, RecordedEventId RecordedEventId);
}
