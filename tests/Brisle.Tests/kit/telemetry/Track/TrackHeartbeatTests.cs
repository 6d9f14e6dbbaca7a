/*
 * Exercises the periodic heartbeat that reports how many track calls of each kind were generated
 * since the beat before. The constructor wires one heartbeat to a recording service, a hand-driven
 * beat, hooks and a client whose session the tests swap. Most tests raise hook events, call
 * Heartbeat directly and read the batches the service recorded. The timing test builds a second
 * heartbeat inside a stepped engine, where clock and pump decide when a beat comes.
 */
using System.Text.RegularExpressions;
using Brisle.Tests.kit.core.Tasks;
using Brisle.Tests.Kit.Services;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;
using Scripted = Brisle.Tests.kit.telemetry.Track.SettableSession;

namespace Brisle.Tests.Kit.Telemetry.Track;

[Collection("KitStatics")]
public sealed class TrackHeartbeatTests : IDisposable
{
    private readonly RecordingBatchedTrackService service = new();
    /// <summary>
    /// Player 2000 passes the sampling check, so beats are sent unless a test swaps the session.
    /// </summary>
    private readonly HeaderClient client = new() { CurrentSession = Scripted.WithPlayer(2000) };
    private readonly TrackHooks hooks = new();
    private readonly ManualHeartBeat beat = new();
    private readonly TrackHeartbeat heartbeat;

    public TrackHeartbeatTests()
    {
        var services = new ClientPackage(client, new ServicesSettings("4242", "http://127.0.0.1:1", 5f, 1024));
        heartbeat = new TrackHeartbeat(service, beat, hooks, services, null);
    }

    public void Dispose() => heartbeat.Dispose();

    private static string Member(TrackCallBase call, string name)
    {
        // Group 2 is set only for a quoted value and holds it without quotes, so an empty string
        // still counts as found; a number such as 2 comes from group 1. An absent member yields an
        // empty string.
        Match m = Regex.Match(call.SerializeData(), "\"" + name + "\":(\"([^\"]*)\"|-?\\d+)");
        return m.Groups[2].Success ? m.Groups[2].Value : m.Groups[1].Value;
    }

    [Fact]
    public void ABeatSendsEveryKindsCountInTableOrderAndRestartsTheCounts()
    {
        hooks.RaiseAppLoadIdInitialized(1235);
        hooks.RaiseTrackCallsGenerated("count", 1);
        hooks.RaiseTrackCallsGenerated("count", 1);

        heartbeat.Heartbeat();
        heartbeat.Heartbeat();

        TrackCallBase first = Assert.Single(service.Batches[0]);
        // The count kind has id 4, so its entry is 4:2 after the two raises above, and each other
        // kind still appears with 0.
        string expectedGenus = string.Join(";", TrackApi.TrackApis.Select(a => a.Id + ":" + (a.Id == 4 ? 2 : 0)));
        // The expected text comes from the same table the heartbeat reports, so the table's size
        // is pinned separately.
        Assert.Equal(33, expectedGenus.Split(';').Length);
        Assert.Equal(("csharp", "2", "MobileWDKHeartbeatV1.0", "4242", "0", expectedGenus, "1235", TrackHeartbeat.KitStatisticsAppId),
            (Member(first, "counter"), Member(first, "value"), Member(first, "kingdom"), Member(first, "class"), Member(first, "family"),
                Member(first, "genus"), Member(first, "attribute"), Member(first, "overrideAppId")));
        Assert.True(first.Tag.HasFlag(TrackCallTag.HeartbeatStat));

        TrackCallBase second = Assert.Single(service.Batches[1]);
        // No calls came between the beats, so value falls from 2 to 0 while family goes on from 0
        // to 1.
        Assert.Equal(("0", "1"), (Member(second, "value"), Member(second, "family")));
    }

    [Theory]
    [InlineData(2000L, true)]
    [InlineData(2001L, false)]
    [InlineData(null, true)]
    public void OnlyPlayersWhoseIdIsAMultipleOfTheSampleRateReport(long? playerId, bool reports)
    {
        client.CurrentSession = Scripted.WithPlayer(playerId);
        hooks.RaiseTrackCallsGenerated("level", 3);
        heartbeat.Heartbeat();
        Assert.Equal(reports ? 1 : 0, service.Batches.Count);

        // A skipped beat drops its counts too.
        client.CurrentSession = Scripted.WithPlayer(1000);
        heartbeat.Heartbeat();
        Assert.Equal("0", Member(service.Batches[^1][0], "value"));
    }

    [Fact]
    public void WithoutASessionNothingIsSent()
    {
        client.CurrentSession = null;
        heartbeat.Heartbeat();
        Assert.Empty(service.Batches);
    }

    [Fact]
    public void TenFailedNormalFlushesInARowPauseTheBeatsUntilTheNextSuccess()
    {
        Assert.Equal(PeriodicJobSchedulerState.Running, heartbeat.JobScheduler!.State);
        for (int i = 0; i < 9; i++) service.RaiseFlush(success: false, isHighPriority: false);
        // High-priority flushes leave the count of failures alone: this failure is not the tenth,
        // and the success after it does not clear the nine. The next normal failure therefore
        // pauses the beats.
        service.RaiseFlush(success: false, isHighPriority: true);
        service.RaiseFlush(success: true, isHighPriority: true);
        Assert.Equal(PeriodicJobSchedulerState.Running, heartbeat.JobScheduler.State);

        service.RaiseFlush(success: false, isHighPriority: false);
        Assert.NotEqual(PeriodicJobSchedulerState.Running, heartbeat.JobScheduler.State);

        service.RaiseFlush(success: true, isHighPriority: false);
        Assert.Equal(PeriodicJobSchedulerState.Running, heartbeat.JobScheduler.State);
    }

    [Fact]
    public void TheFirstBeatComesOneIntervalAfterStartThenOnePerInterval()
    {
        using var engine = new SteppedEngine();
        // The fixture's heartbeat shares the service, but nothing pumps its beat here, so the
        // batches counted below come from the one started in the engine.
        var manualBeat = new ManualHeartBeat();
        var services = new ClientPackage(client, new ServicesSettings("4242", "http://127.0.0.1:1", 5f, 1024));
        using TrackHeartbeat started = engine.Run(() => new TrackHeartbeat(service, manualBeat, hooks, services, null));
        var seen = new List<int>();
        // The steps add up to 0, 59.9, 60, 119.9 and 120 seconds, so a beat falls due at 60 and at
        // 120 and not just before.
        foreach (double seconds in new[] { 0, 59.9, 0.1, 59.9, 0.1 })
        {
            engine.Clock.Advance(TimeSpan.FromSeconds(seconds));
            engine.Run(manualBeat.Pump);
            seen.Add(service.Batches.Count);
        }
        Assert.Equal(new[] { 0, 0, 1, 1, 2 }, seen);
    }
}
