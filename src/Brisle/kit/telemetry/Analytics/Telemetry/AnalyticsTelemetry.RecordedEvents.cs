/*
 * Times named events and condenses their durations into one logarithmic histogram per combination
 * of game phase, user data, event name and event user data. A duration comes either from a begin
 * and an end matched by id, or ready-made through OnRecordedEvent; both ways meet in AddSample.
 * That method fills the histogram and, when the send interval has passed, sends the statistics of
 * the stored keys. They go to the log service as a batch of performance entries, or to the track
 * service as counts when there is no log service.
 */
using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

public partial class AnalyticsTelemetry
{
    private const string RecordEventLimitText = "The TelemetryRecordEventLimit of {0} has been reached";
    /// <summary>
    /// The highest count a bucket can hold; one more would wrap it to 0, so AddSample halves the
    /// histogram first.
    /// </summary>
    private const ushort FullBucket = ushort.MaxValue;
    /// <summary>
    /// The order must match the array built by RecordedEventStatistics: the average, the four
    /// ranks, then the maximum.
    /// </summary>
    private static readonly string[] StatisticNames = ["average", "p50", "p90", "p95", "p99", "p100"];

    private readonly SortedDictionary<RecordedEventKey, RecordedEventSamples> mRecordedEventSamples = new();
    private uint mNextEventId = RecordedEventId.FirstValidId;

    /// <summary>The number of recorded-event buckets; 0 until the first sample computes it.</summary>
    public int CachedRecordedEventBucketSize { get; private set; }

    public override bool BeginRecordedEvent(string? eventName, out RecordedEventId eventId) =>
        BeginRecordedEvent(eventName, null, out eventId);

    public override bool BeginRecordedEvent(string? eventName, string? eventUserData, out RecordedEventId eventId)
    {
        // A lambda can't capture an out parameter, so the id travels through this local; it stays
        // the default when the call is refused.
        RecordedEventId id = default;
        bool ok = Run(nameof(BeginRecordedEvent), () =>
        {
            var checks = new MultiPreconditions();
            checks.NotNullOrEmpty(eventName, "EventName can't be null or empty.");
            int limit = mSharedState.Settings!.TelemetryRecordEventLimit;
            // The limit counts events begun and not yet ended, so ending or discarding one makes
            // room again.
            checks.True(mBegunRecordedEvents.Count < limit, RecordEventLimitText, limit);
            if (!checks.IsSuccessful) return false;
            id = new RecordedEventId(mNextEventId);
            mNextEventId = NextId(mNextEventId);
            // Phase and user data are taken now, so an event that ends in a later phase still
            // counts for the one it began in.
            mBegunRecordedEvents.Add(id, new InitialRecordedEvent
            {
                Phase = mSharedState.CurrentGamePhase,
                UserData = mSharedState.CurrentUserData,
                EventName = eventName,
                EventUserData = eventUserData,
                BeginTime = ElapsedTimeFunction(),
            });
            return true;
        });
        eventId = id;
        return ok;
    }

    public override bool EndRecordedEvent(RecordedEventId eventId) => Run(nameof(EndRecordedEvent), () =>
    {
        if (!Preconditions.True(mBegunRecordedEvents.TryGetValue(eventId, out InitialRecordedEvent? e),
                "Analytics Telemetry: EndRecordedEvent('unknown')")) return false;
        // Removed before the sample is added, so a second end with the same id is refused even
        // when the sample was not taken.
        mBegunRecordedEvents.Remove(eventId);
        TimeSpan duration = e!.GetDuration(ElapsedTimeFunction());
        bool added = AddSample(new RecordedEventKey(e.Phase, e.UserData, e.EventName, e.EventUserData), duration);
        // Raised whether or not the histogram accepted the sample.
        mHooks.RaiseRecordedEvent(e.Phase, e.UserData, e.EventName, e.EventUserData, duration, false);
        return added;
    });

    public override bool OnRecordedEvent(string? eventName, TimeSpan eventDuration) => OnRecordedEvent(eventName, null, eventDuration);

    /// <summary>
    /// Nothing was begun here, so phase and user data are those at the time of the report.
    /// </summary>
    public override bool OnRecordedEvent(string? eventName, string? eventUserData, TimeSpan eventDuration) =>
        Run(nameof(OnRecordedEvent), () =>
        {
            GamePhase phase = mSharedState.CurrentGamePhase;
            string userData = mSharedState.CurrentUserData;
            bool added = AddSample(new RecordedEventKey(phase, userData, eventName, eventUserData), eventDuration);
            mHooks.RaiseRecordedEvent(phase, userData, eventName, eventUserData, eventDuration, false);
            return added;
        });

    /// <summary>The next id after <paramref name="id"/>; 0 is never issued, so the wrap goes back to the first valid id.</summary>
    internal static uint NextId(uint id) => unchecked(id + 1) == RecordedEventId.InvalidId ? RecordedEventId.FirstValidId : id + 1;

    /// <summary>
    /// The integer part of the logarithm of <paramref name="milliseconds"/> (limited to 1 .. the longest time) to the base,
    /// corrected so that an exact power of the base lands in its own bucket even when the floating logarithm falls short.
    /// </summary>
    internal static int RecordedEventBucket(double milliseconds, double maxMilliseconds, double powerBase)
    {
        // Keeps the index inside the bucket array: times below 1 ms go to bucket 0, times over the
        // maximum to the last one.
        double s = Math.Max(1.0, Math.Min(milliseconds, maxMilliseconds));
        // The base must be above 1, or the first loop below would find no end. For 1000 ms and
        // base 10 the quotient can come out just under 3 and give 2; as 10 to the power of 3 is
        // not above 1000, that loop raises it to 3.
        int index = (int)Math.Floor(Math.Log(s) / Math.Log(powerBase));
        while (Math.Pow(powerBase, index + 1) <= s) index++;
        while (index > 0 && Math.Pow(powerBase, index) > s) index--;
        return index;
    }

    private bool AddSample(RecordedEventKey key, TimeSpan duration)
    {
        AnalyticsSettings settings = mSharedState.Settings!;
        int limit = settings.TelemetryRecordEventLimit;
        if (!Preconditions.True(mRecordedEventSamples.Count < limit, RecordEventLimitText, limit)) return false;
        double maxMs = settings.MaxRecordedEventTime.TotalMilliseconds;
        // Computed once, as every histogram array gets this length. A longest time of 1000 ms with
        // base 10 falls in bucket 3, which makes 4 buckets.
        if (CachedRecordedEventBucketSize == 0)
            CachedRecordedEventBucketSize = RecordedEventBucket(maxMs, maxMs, settings.RecordedEventTimePowerBase) + 1;
        if (!mRecordedEventSamples.TryGetValue(key, out RecordedEventSamples? samples))
        {
            samples = new RecordedEventSamples(CachedRecordedEventBucketSize);
            mRecordedEventSamples.Add(key, samples);
        }
        float d = (float)duration.TotalMilliseconds;
        // The maximum and the totals keep the real duration, even beyond the longest time; only
        // the bucket index is limited.
        samples.MaxTime = Math.Max(samples.MaxTime, d);
        int bucket = RecordedEventBucket(duration.TotalMilliseconds, maxMs, settings.RecordedEventTimePowerBase);
        // A full bucket goes from 65535 to 32767 and then to 32768 with this sample. Totals are
        // halved along with the counts, so the bucket averages stay about the same.
        if (samples.Buckets[bucket] == FullBucket) samples.Halve();
        samples.Buckets[bucket]++;
        samples.TotalPerBucket[bucket] += d;

        DateTime now = mSharedState.UtcNow;
        // The wait grows by the multiplier after each send: 60 s with a multiplier of 2 gives
        // waits of 60, 120 and 240 s. The check runs only when a sample arrives, so no sample
        // means no send.
        double waitSeconds = settings.SendRecordedEventEveryTimeSpan.TotalSeconds * CurrentSentRecordedEventLimiter;
        if (LastTimeSentRecordedEventUtc.AddSeconds(waitSeconds) > now) return true;
        SendRecordedEventStatistics();
        CurrentSentRecordedEventLimiter *= settings.SentRecordedEventLimiterMultiplier;
        LastTimeSentRecordedEventUtc = now;
        return true;
    }

    /// <summary>Sends every key's statistics in key order and empties their histograms; the keys stay.</summary>
    internal void SendRecordedEventStatistics()
    {
        foreach (var (eventKey, eventSamples) in mRecordedEventSamples) SendRecordedEvent(eventKey, eventSamples);
    }

    /// <summary>Average, p50, p90, p95, p99 and p100 of one key's histogram, each truncated; null when it holds no sample.</summary>
    internal static int[]? RecordedEventStatistics(RecordedEventSamples samples)
    {
        int n = 0;
        double total = 0;
        for (int i = 0; i < samples.Buckets.Length; i++)
        {
            n += samples.Buckets[i];
            total += samples.TotalPerBucket[i];
        }
        if (n == 0) return null;
        // Zero-based positions among the sorted samples, by integer division, so they stay below
        // n: for n = 10 they are 5, 9, 9 and 9.
        int[] ranks = [n / 2, 9 * n / 10, 95 * n / 100, 99 * n / 100];
        var values = new int[StatisticNames.Length];
        values[0] = (int)(total / n);
        for (int r = 0; r < ranks.Length; r++)
        {
            int before = 0;
            for (int i = 0; i < samples.Buckets.Length; i++)
            {
                // With counts 3 and 7, rank 5 is not in the first bucket (0 to 2) but in the
                // second (3 to 9).
                int count = samples.Buckets[i];
                // With one sample every percentile is that sample's bucket, whatever its rank.
                if (count > 0 && (n == 1 || (before <= ranks[r] && ranks[r] < before + count)))
                {
                    // Single durations are not kept, so the percentile is the mean of the bucket
                    // its rank falls in.
                    values[r + 1] = (int)(samples.TotalPerBucket[i] / count);
                    break;
                }
                before += count;
            }
        }
        // Adding a half before the cast rounds to the nearest millisecond: 12.7 becomes 13.
        values[^1] = (int)(samples.MaxTime + 0.5f);
        return values;
    }

    private void SendRecordedEvent(RecordedEventKey key, RecordedEventSamples samples)
    {
        int[]? values = RecordedEventStatistics(samples);
        if (values == null) return;
        int n = samples.Buckets.Sum(b => b);
        string total = n.ToString(CultureInfo.InvariantCulture);
        string phase = SharedState.GetCurrentGamePhase(key.Phase, key.UserData);
        string? eventUserData = string.IsNullOrEmpty(key.EventUserData) ? null : key.EventUserData;
        LogServiceBase? logService = mSharedState.LogServiceFacade;
        if (logService == null)
        {
            for (int i = 0; i < values.Length; i++)
                mSharedState.TrackServiceFacade!.LogCount("event", values[i],
                    new Taxonomy(default, key.EventName, phase, StatisticNames[i], total, eventUserData), mSharedState.SessionId, null);
        }
        else
        {
            logService.StartBatch();
            for (int i = 0; i < values.Length; i++)
            {
                var builder = new LogPerformanceBuilder();
                mSharedState.FillBuilder(builder, key.Phase, key.UserData);
                builder.Category = "event_" + key.EventName + "_" + StatisticNames[i];
                builder.GamePhase = eventUserData == null ? phase : phase + "-" + eventUserData;
                builder.FrameTime = values[i];
                builder.NumberOfSamples = n;
                logService.LogPerformance(builder);
            }
            logService.EndBatch();
        }
        // Not reached when a send above throws, so those samples stay for the next attempt.
        samples.Reset();
    }
}
