/*
 * Gathers frame times into millisecond histograms and periodically reports their average,
 * percentiles and maximum. DoTrackFrameTime checks the input, asks the sampler whether to store it
 * and raises the hook. AddFrameTime fills a bucket and starts a send once the waiting period has
 * passed. SendFrameTimes reports each non-empty histogram through the log service, or as counts
 * through the tracking facade when there is no log service, and then empties it together with the
 * running average.
 */
using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

public partial class AnalyticsService
{
    /// <summary>
    /// Each limit is 1000 milliseconds divided by the frame rate, so 60 frames per second give
    /// about 16.67.
    /// </summary>
    public const float FrameTime60 = 16.666666f;
    public const float FrameTime30 = 33.333332f;
    public const float FrameTime20 = 50f;
    public const float FrameTime15 = 66.666664f;
    public const float FrameTime10 = 100f;
    /// <summary>
    /// The 60, 30 and 15 limits rounded up to whole milliseconds. The 20 and 10 limits are already
    /// whole and need no such partner.
    /// </summary>
    public const int FrameTime60C = 17;
    public const int FrameTime30C = 34;
    public const int FrameTime15C = 67;

    private const ushort FullFrameBucket = ushort.MaxValue;
    /// <summary>
    /// The order must match the array from FrameStatisticsOf, since both are read with the same
    /// index: average, four percentiles, then the maximum.
    /// </summary>
    private static readonly (string Kingdom, string Statistic, string Category)[] FrameStatistics =
    [
        ("fps", "average", "fps_average"), ("fps_p50", "p50", "fps_p50"), ("fps_p90", "p90", "fps_p90"),
        ("fps_p95", "p95", "fps_p95"), ("fps_p99", "p99", "fps_p99"), ("fps_p100", "p100", "fps_p100"),
    ];

    /// <summary>
    /// These two run over all phases, so the average that picks the sending period is not that of a
    /// single histogram.
    /// </summary>
    private long mNumberOfPerfSamples;
    private double mAccumulatedFrameTime;

    /// <summary>One millisecond histogram per phase and user data; the keys stay for the life of the service.</summary>
    public SortedDictionary<FrameKey, FrameData> TotalFrameTimes { get; } = new();

    public override bool DoTrackFrameTime(GamePhase phase, string? userData, double frameTimeInMs)
    {
        // Written without the closures of the shared frame: a game may call this every frame.
        if (!Preconditions.False(mDisposed, DisposedText + nameof(DoTrackFrameTime) + "()")) return false;
        try
        {
            // The started check has no text of its own; the explicit one below reports it.
            bool started = mSharedState.CheckStarted(nameof(DoTrackFrameTime));
            var checks = new MultiPreconditions();
            checks.True(mSharedState.HasStarted, "mSharedState.HasStarted");
            checks.True(Settings.MaxFrameTimeStored >= 0, "mSharedState.Settings.MaxFrameTimeStored");
            checks.True(frameTimeInMs >= 0, "Passed frame time is negative.");
            if (!checks.IsSuccessful || !started) return false;
            // A limit of zero turns storage off but counts as success. It returns before the hook
            // and heartbeat, and before a histogram without buckets could be made.
            if (Settings.MaxFrameTimeStored == 0) return true;

            mSharedState.CurrentUserData = userData!;
            // Read back after being set, so the key and the hook use the value held by the shared
            // state rather than the argument, which may be null.
            string currentUserData = mSharedState.CurrentUserData;
            if (mSampler.ShouldTrackFrameTime(phase, currentUserData)) AddFrameTime(phase, currentUserData, frameTimeInMs);
            mHooks.RaiseTrackFrameTime(phase, currentUserData, frameTimeInMs);
            InternalHeartBeat(raiseHook: false);
            return true;
        }
        catch (Exception)
        {
            // An exception from the sampler, a hook or a send becomes false instead of reaching
            // the caller's frame loop.
            return false;
        }
    }

    /// <summary>A frame time in the shared state's current phase and user data.</summary>
    public bool InternalDoTrackFrameTime(double frameTimeInMs) =>
        !mDisposed && DoTrackFrameTime(mSharedState.CurrentGamePhase, mSharedState.CurrentUserData, frameTimeInMs);

    /// <summary>
    /// The millisecond bucket of a frame time: rounded up, except that the frames meeting 60, 30 and 15 frames per second
    /// stay in 16, 33 and 66; anything beyond the last bucket goes to the last.
    /// </summary>
    public static int FrameTimeBucket(double frameTimeInMs, int bucketCount)
    {
        // Capped before the cast, because a double beyond the int range has no defined int value.
        int index = (int)Math.Min(Math.Ceiling(frameTimeInMs), int.MaxValue);
        // 16.5 rounds up to 17 but is below the 60 limit, so it goes to bucket 16, while 16.8
        // stays in 17.
        if ((index == FrameTime60C && frameTimeInMs < FrameTime60) || (index == FrameTime30C && frameTimeInMs < FrameTime30)
            || (index == FrameTime15C && frameTimeInMs < FrameTime15))
            index--;
        // With 100 buckets, a frame of 250 ms lands in bucket 99.
        return Math.Min(index, bucketCount - 1);
    }

    /// <summary>
    /// Average, p50, p90, p95, p99 and p100 of one histogram in milliseconds; null without samples. The samples before
    /// a bucket are counted from 1 here, unlike the recorded events.
    /// </summary>
    public static int[]? FrameStatisticsOf(FrameData data)
    {
        long n = 0, weighted = 0;
        for (int i = 0; i < data.Buckets.Length; i++)
        {
            n += data.Buckets[i];
            weighted += (long)i * data.Buckets[i];
        }
        if (n == 0) return null;
        // Integer division rounds down: 200 samples give the ranks 100, 180, 190 and 198.
        long[] ranks = [n / 2, 9 * n / 10, 95 * n / 100, 99 * n / 100];
        var values = new int[FrameStatistics.Length];
        values[0] = (int)(weighted / n);
        for (int r = 0; r < ranks.Length; r++)
        {
            long before = 1;
            for (int i = 0; i < data.Buckets.Length; i++)
            {
                int count = data.Buckets[i];
                // With three samples in bucket 16 and one in 17, n is 4 and the ranks are 2, 3, 3
                // and 3. Bucket 16 covers ranks 1 to 3, so it answers all four. A single sample
                // gives rank 0, which lies below the starting count of 1, hence the separate test
                // for n.
                if (count > 0 && (n == 1 || (before <= ranks[r] && ranks[r] < before + count)))
                {
                    values[r + 1] = i;
                    break;
                }
                before += count;
            }
        }
        // Taken from the longest frame itself and rounded to the nearest millisecond, so it can
        // exceed the last bucket.
        values[^1] = (int)(data.MaxFrameTime + 0.5f);
        return values;
    }

    private void AddFrameTime(GamePhase phase, string userData, double frameTimeInMs)
    {
        var key = new FrameKey(phase, userData);
        if (!TotalFrameTimes.TryGetValue(key, out FrameData? data))
        {
            data = new FrameData(Settings.MaxFrameTimeStored);
            TotalFrameTimes.Add(key, data);
        }
        int bucket = FrameTimeBucket(frameTimeInMs, data.Buckets.Length);
        // Another increment would wrap a full 16-bit count to 0. Halving all buckets roughly keeps
        // the shape of the histogram: 65535 becomes 32767 and then 32768 with this frame. Single
        // counts drop to 0, and the reported sample total falls below the number of frames
        // tracked.
        if (data.Buckets[bucket] == FullFrameBucket)
            for (int i = 0; i < data.Buckets.Length; i++) data.Buckets[i] >>= 1;
        data.Buckets[bucket]++;
        if (frameTimeInMs > data.MaxFrameTime) data.MaxFrameTime = (float)frameTimeInMs;

        mNumberOfPerfSamples++;
        mAccumulatedFrameTime += frameTimeInMs;
        double average = mAccumulatedFrameTime / mNumberOfPerfSamples;
        // A low average means fast frames, so being below the limit selects the period for high
        // frame rates.
        TimeSpan period = average < Settings.LowFrameRateInMs
            ? Settings.SendFpsToBackendForHighFrameRatesTimeSpan
            : Settings.SendFpsToBackendForLowFrameRatesTimeSpan;
        DateTime now = mSharedState.UtcNow;
        // With a period of 60 seconds and a limiter of 2, the next send waits 120 seconds.
        if (LastTimeSentFpsUtc.AddSeconds(period.TotalSeconds * CurrentFrameRateLimiter) > now) return;
        SendFrameTimes();
        // With a multiplier of 2, each wait is twice the last for the same period.
        CurrentFrameRateLimiter *= Settings.FrameRateLimiterMultiplier;
        LastTimeSentFpsUtc = now;
    }

    private void SendFrameTimes()
    {
        LogServiceBase? logService = mSharedState.LogServiceFacade;
        foreach (var (key, data) in TotalFrameTimes)
        {
            int[]? values = FrameStatisticsOf(data);
            // A histogram emptied by an earlier send has no statistics until new frames arrive, so
            // it is skipped.
            if (values == null) continue;
            int n = data.Buckets.Sum(b => b);
            if (logService == null)
            {
                string phase = SharedState.GetCurrentGamePhase(key.Phase, key.UserData);
                string total = n.ToString(CultureInfo.InvariantCulture);
                for (int i = 0; i < values.Length; i++)
                    Facade.LogCount(PerformanceCounter, values[i],
                        new Taxonomy(default, FrameStatistics[i].Kingdom, phase, FrameStatistics[i].Statistic, total),
                        mSharedState.SessionId, null);
            }
            else
            {
                // One batch holds the six statistics of one histogram.
                logService.StartBatch();
                for (int i = 0; i < values.Length; i++)
                {
                    var builder = new LogPerformanceBuilder();
                    mSharedState.FillBuilder(builder, key.Phase, key.UserData);
                    builder.Category = FrameStatistics[i].Category;
                    builder.FrameTime = values[i];
                    builder.NumberOfSamples = n;
                    logService.LogPerformance(builder);
                }
                logService.EndBatch();
            }
            // Only the contents are cleared; the entry stays, so the dictionary isn't changed
            // while it is enumerated.
            Array.Clear(data.Buckets);
            data.MaxFrameTime = 0;
        }
        mNumberOfPerfSamples = 0;
        mAccumulatedFrameTime = 0;
    }

    /// <summary>Ordered by phase number, then user data.</summary>
    public readonly record struct FrameKey(GamePhase Phase, string? UserData) : IComparable<FrameKey>
    {
        public int CompareTo(FrameKey other)
        {
            // The sorted dictionary treats keys that compare as 0 as the same histogram, so both
            // parts must take part. The ordinal comparison accepts null user data and sorts it
            // first.
            int c = ((int)Phase).CompareTo((int)other.Phase);
            return c != 0 ? c : string.CompareOrdinal(UserData, other.UserData);
        }
    }

    /// <summary>One 16-bit count per millisecond and the longest frame.</summary>
    public sealed class FrameData
    {
        /// <summary>
        /// The index is the frame time in milliseconds, and the last bucket also takes the longer
        /// frames.
        /// </summary>
        public FrameData(int bucketCount) => Buckets = new ushort[bucketCount];

        public ushort[] Buckets { get; }
        public float MaxFrameTime { get; set; }
    }
}
