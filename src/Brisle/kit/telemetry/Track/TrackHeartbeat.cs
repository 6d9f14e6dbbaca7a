/*
 * Runs on events that the constructor subscribes to. TrackCallsGenerated adds to the counts, each
 * scheduler update calls Heartbeat, which turns them into one count call for LogBatch, and batch
 * flush results stop or restart the same scheduler. JobScheduler stays null when a constructor
 * argument is missing, and Dispose takes that as the sign that there is nothing to detach.
 */
using System.Globalization;
using System.Text;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// Counts the track calls generated per kind and, once an interval, queues one statistics count for a sampled
/// share of players. It pauses after ten failed normal-priority flushes in a row and resumes at the next success.
/// The counts may change from any logging thread, so they live under <c>statsLock</c>.
/// </summary>
public class TrackHeartbeat : TrackHeartbeatBase
{
    /// <summary>
    /// One player in 1000: IsSampled accepts ids divisible by the rate, so 5000 is in and 5001 is
    /// out.
    /// </summary>
    public const int ClientSampleRate = 1000;
    /// <summary>
    /// A rate of 1 makes Heartbeat skip IsSampled, so a server reports even without a session.
    /// </summary>
    public const int ServerSampleRate = 1;
    public const int PauseAfterFailedFlushes = 10;
    /// <summary>The application id under which the maker's services collect the kit's own statistics.</summary>
    public const string KitStatisticsAppId = "5120400";
    public const string ClientKingdom = "MobileWDKHeartbeatV1.0";
    public const string ServerKingdom = "ServerWDKHeartbeatV1.0";

    private readonly object statsLock = new();
    /// <summary>
    /// Keyed by TrackApi.Id; read and written under statsLock once the constructor has filled it.
    /// </summary>
    private readonly Dictionary<int, int> trackApiStats = new();
    /// <summary>
    /// This and the next two fields are really null when the constructor returns early on a failed
    /// check.
    /// </summary>
    private readonly BatchedTrackServiceBase batchedTrackService = null!;
    private readonly TrackHooks trackHooks = null!;
    private readonly ServicesCommonPackageBase servicesCommon = null!;
    private readonly string kingdom = ClientKingdom;
    private readonly int sampleRate = ClientSampleRate;
    /// <summary>
    /// Null until AppLoadIdInitialized is raised; beats before that send a null attribute.
    /// </summary>
    private long? coldAppLoadId;
    /// <summary>
    /// Starts at 0 and grows by one per sampled beat, even when the factory gave no call; beats of
    /// unsampled players leave it unchanged.
    /// </summary>
    private long sequenceId;
    /// <summary>
    /// Failures since the last normal-priority success; high-priority flushes neither raise nor
    /// reset it.
    /// </summary>
    private int consecutiveBatchFlushFailureCount;
    private bool disposed;

    public TrackHeartbeat(BatchedTrackServiceBase batchedTrackService, IHeartBeat heartBeat, TrackHooks trackHooks,
        ServicesCommonPackageBase servicesCommon, TrackHeartbeatSettings? settings)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(batchedTrackService, "batchedTrackService");
        checks.NotNull(heartBeat, "heartBeat");
        checks.NotNull(trackHooks, "trackHooks");
        checks.NotNull(servicesCommon, "servicesCommon");
        if (!checks.IsSuccessful) return;

        this.batchedTrackService = batchedTrackService;
        this.trackHooks = trackHooks;
        this.servicesCommon = servicesCommon;
        // The default builder cannot give null here, as its 60-second interval passes the check in
        // Build.
        Settings = settings ?? new TrackHeartbeatSettings.Builder().Build()!;
        // Heartbeat reads these entries by key and would throw on a missing one, so each listed
        // api needs its zero before the first beat.
        foreach (TrackApi api in TrackApi.TrackApis) trackApiStats[api.Id] = 0;
        if (Settings.InitializeForServer)
        {
            sampleRate = ServerSampleRate;
            kingdom = ServerKingdom;
        }

        JobScheduler = new PeriodicJobScheduler(heartBeat, new PeriodicJobSchedulerSettings.Builder { Interval = Settings.Interval }.Build()!);
        JobScheduler.OnUpdate += OnSchedulerUpdate;
        trackHooks.AppLoadIdInitialized += OnAppLoadIdInitialized;
        trackHooks.TrackCallsGenerated += OnTrackCallsGenerated;
        batchedTrackService.OnBatchFlush += OnBatchFlush;
        // The first beat comes one interval after start-up.
        JobScheduler.Start(Settings.Interval);
    }

    public PeriodicJobScheduler? JobScheduler { get; }

    public TrackHeartbeatSettings? Settings { get; }

    public int SampleRate => sampleRate;

    public override void Dispose()
    {
        // A second call does nothing, and neither does a call after an early return of the
        // constructor, where the fields used below are null.
        if (disposed || JobScheduler == null) return;
        disposed = true;
        JobScheduler.OnUpdate -= OnSchedulerUpdate;
        // While subscribed, the hooks and the batch service keep this object reachable and its
        // counts growing.
        trackHooks.AppLoadIdInitialized -= OnAppLoadIdInitialized;
        trackHooks.TrackCallsGenerated -= OnTrackCallsGenerated;
        batchedTrackService.OnBatchFlush -= OnBatchFlush;
        JobScheduler.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>One statistics beat: sampled players send the counts since the last beat; the counts restart at zero.</summary>
    public void Heartbeat()
    {
        if (sampleRate != 1 && !IsSampled())
        {
            // The counts are dropped rather than kept, so a player who becomes sampled later does
            // not report calls from earlier intervals.
            lock (statsLock) ResetCounts();
            return;
        }

        // Six characters fit an entry such as "12:34;"; longer entries only make the builder grow.
        var genus = new StringBuilder(TrackApi.TrackApis.Count * 6);
        long total = 0;
        // Reading and resetting share one lock, since a call counted between the two would be
        // wiped without being sent.
        lock (statsLock)
        {
            foreach (TrackApi api in TrackApi.TrackApis)
            {
                int count = trackApiStats[api.Id];
                genus.Append(api.Id.ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(count.ToString(CultureInfo.InvariantCulture)).Append(';');
                total += count;
            }
            ResetCounts();
        }
        // Drops the last semicolon: ids 1 and 2 with counts 3 and 0 give "1:3;2:0" and a total of
        // 3. This needs at least one listed api, because a negative length throws.
        genus.Length--;

        var taxonomy = new Taxonomy(kingdom, null, servicesCommon.Settings?.WelkorAppId, sequenceId.ToString(CultureInfo.InvariantCulture),
            genus.ToString());
        string? attribute = coldAppLoadId?.ToString(CultureInfo.InvariantCulture);
        TrackCallBase? call = batchedTrackService.GetTrackCallFactory()
            .CreateCountTrack(TrackAppLoadIdProvider.LanguageWord, total, taxonomy, attribute, null, null, null, KitStatisticsAppId);
        if (call != null)
        {
            // Adds the bit and keeps those the factory may have set.
            call.Tag |= TrackCallTag.HeartbeatStat;
            batchedTrackService.LogBatch(new[] { call });
        }
        sequenceId++;
    }

    /// <summary>
    /// Depends on the player id alone, so a player stays in or out of the sample from beat to beat.
    /// Without a session nobody is sampled.
    /// </summary>
    private bool IsSampled()
    {
        ServiceSession? session = servicesCommon.Client?.Session;
        if (session == null) return false;
        // A session without a player id has number 0, which is sampled.
        return session.PlayerId.Value % sampleRate == 0;
    }

    /// <summary>
    /// The caller must hold statsLock.
    /// </summary>
    private void ResetCounts()
    {
        foreach (TrackApi api in TrackApi.TrackApis) trackApiStats[api.Id] = 0;
    }

    private void OnSchedulerUpdate(object? sender, PeriodicJobSchedulerUpdateEventArgs e) => Heartbeat();

    private void OnAppLoadIdInitialized(object? sender, AppLoadIdInitializedEventArgs e) => coldAppLoadId = e.AppLoadId;

    private void OnTrackCallsGenerated(object? sender, TrackCallsGeneratedEventArgs e)
    {
        int id = TrackApi.TrackApiByType(e.TrackType).Id;
        // The addition is a read followed by a write, so without the lock two threads could lose a
        // count. An id with no entry yet starts from zero.
        lock (statsLock) trackApiStats[id] = trackApiStats.GetValueOrDefault(id) + e.Count;
    }

    /// <summary>
    /// The ninth failure in a row leaves the scheduler running and the tenth stops it; the state
    /// check keeps the eleventh from stopping it again. One success sets the count back to 0 and
    /// restarts a stopped scheduler.
    /// </summary>
    private void OnBatchFlush(object? sender, OnBatchFlushEventArgs e)
    {
        if (e.IsHighPriority || JobScheduler == null) return;
        if (e.Success)
        {
            Interlocked.Exchange(ref consecutiveBatchFlushFailureCount, 0);
            if (JobScheduler.State != PeriodicJobSchedulerState.Running) JobScheduler.Start();
            return;
        }
        // Only the beats stop. The hooks stay attached, so calls counted during the pause go into
        // the first beat after it.
        if (Interlocked.Increment(ref consecutiveBatchFlushFailureCount) >= PauseAfterFailedFlushes
            && JobScheduler.State == PeriodicJobSchedulerState.Running)
            JobScheduler.Stop();
    }
}
