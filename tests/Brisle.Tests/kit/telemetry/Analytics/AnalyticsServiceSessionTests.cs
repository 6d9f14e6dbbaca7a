/*
 * Checks how the analytics service opens, continues and ends sessions over several app runs.
 * AnalyticsRuns keeps the stored values from one run to the next, while the recorded calls begin
 * afresh with a start. A kill is played by starting again without Quit, so what the next run knows
 * is what was saved before. The remaining tests cover calls made out of order and the conversion
 * between times and stored timestamps.
 */
using Welkor.Core.Util;
using Welkor.Metrics.Analytics;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

[Collection("KitStatics")]
public sealed class AnalyticsServiceSessionTests : IDisposable
{
    private readonly AnalyticsRuns runs = new();

    public void Dispose() => runs.Dispose();

    /// <summary>
    /// Listed in the order the service reports them, since the test compares the sequence; entries
    /// 1 and 6 are also used to look up versions.
    /// </summary>
    private static readonly string[] KitPackageNames =
    {
        "Welkor.Wdk.Services.UserData", "Welkor.Wdk.Services.Track", "Welkor.Wdk.Services.Log", "Welkor.Wdk.Services.Identity",
        "Welkor.Wdk.Services.Kel", "Welkor.Wdk.Services.Common", "Welkor.Metrics.Analytics", "Welkor.Core.WLogger", "Welkor.Core.Util",
        "Welkor.Core.EngineUtil", "Welkor.Core.Tasks", "Welkor.Core.Platform", "Welkor.Core.Net", "Welkor.Core.JsonUtil",
        "Welkor.Core.ErrorHandling",
    };

    [Fact]
    public void AFirstStartOpensAColdSessionReportsEveryPackageAndSavesTheFirstStartTime()
    {
        DateTime started = runs.Clock.UtcNow;
        AnalyticsService service = runs.Start();

        FacadeCall[] calls = runs.Track.Calls.ToArray();
        // One session record, 15 kit packages and the platform itself.
        Assert.Equal(17, calls.Length);
        Assert.Equal(("session", 1L, "started", "cold_start"), (calls[0].Name, calls[0].Value, calls[0].Kingdom, calls[0].Phylum));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", service.SessionId);
        Assert.All(calls, c => Assert.Equal(service.SessionId, c.Attribute));

        FacadeCall[] versions = calls[1..];
        Assert.All(versions, c => Assert.Equal("package_version", c.Name));
        Assert.Equal(KitPackageNames, versions[..15].Select(c => c.Kingdom));
        Assert.All(versions[..15], c => Assert.Equal(("csharp", "wdk"), (c.Taxonomy?.Class, c.Taxonomy?.Family)));
        Assert.Equal(("1.4.2", "0.10.1"), (versions[1].Phylum, versions[6].Phylum));
        Assert.Equal(("Brisle Platform", "1.0", null, "3p_sdk"),
            (versions[15].Kingdom, versions[15].Phylum, versions[15].Taxonomy?.Class, versions[15].Taxonomy?.Family));
        Assert.Equal(1, runs.Track.AppLoadIdInitializations);

        // Only saved writes survive a kill.
        runs.Start(callStarted: false);
        // The second start skipped OnAppStarted, so these are the values the first run saved and
        // not new ones.
        Assert.Equal(AnalyticsService.DateTimeToTimestampUtc(started), runs.StoredInt("installed_utc_timestamp"));
        Assert.Equal(service.SessionId, runs.StoredString("previous_session_id"));
    }

    /// <summary>
    /// The gap counts from the last heartbeat, and the end of the 15 minute window is outside it:
    /// after 899 seconds the session continues, after 900 it is ended.
    /// </summary>
    [Theory]
    [InlineData(10 * 60, true)]
    [InlineData(15 * 60 - 1, true)]
    [InlineData(15 * 60, false)]
    [InlineData(20 * 60, false)]
    public void AKilledRunsSessionContinuesInsideTheWindowAndIsEndedInTheBackgroundAfterIt(int gapSeconds, bool continues)
    {
        DateTime start = runs.Clock.UtcNow;
        string firstId = runs.Start().SessionId;
        runs.Clock.Advance(TimeSpan.FromMinutes(2));
        // The heartbeat moves the session's stored end to now and Save makes it last; the run is
        // then dropped without Quit, as in a kill.
        Assert.True(runs.Service.OnHeartBeat());
        DateTime end = runs.Clock.UtcNow;
        runs.Prefs.Save();

        runs.Clock.Advance(TimeSpan.FromSeconds(gapSeconds));
        AnalyticsService second = runs.Start();

        if (continues)
        {
            Assert.Equal(firstId, second.SessionId);
            Assert.Empty(runs.Track.Counts("session"));
            Assert.Empty(runs.Track.Counts("package_version"));
            return;
        }
        FacadeCall[] calls = runs.Track.Calls.ToArray();
        // The session lasted the two minutes up to the heartbeat, 120 seconds. The gap is left
        // out, and both closing records carry the old id and come before the new session opens.
        Assert.Equal(("session", 120L, "ended", "background", end, firstId),
            (calls[0].Name, calls[0].Value, calls[0].Kingdom, calls[0].Phylum, calls[0].Time, calls[0].Attribute));
        Assert.Equal(("LogSession", "online", start, firstId), (calls[1].Operation, calls[1].Kingdom, calls[1].Time, calls[1].Attribute));
        Assert.Equal((end, (DateTime?)null), ((DateTime, DateTime?))calls[1].Extra!);
        Assert.Equal(("session", "started", "cold_start"), (calls[2].Name, calls[2].Kingdom, calls[2].Phylum));
        Assert.NotEqual(firstId, second.SessionId);
        Assert.Equal(16, runs.Track.Counts("package_version").Count());
    }

    [Fact]
    public void AQuitClosesTheSessionColdAndTheNextStartOpensANewOneAtOnce()
    {
        string firstId = runs.Start().SessionId;
        // Durations are cut to whole seconds, so 95.7 is reported as 95.
        runs.Clock.Advance(TimeSpan.FromSeconds(95.7));
        runs.Quit();

        FacadeCall end = runs.Track.Counts("session").Last();
        Assert.Equal((95L, "ended", "cold_close", firstId), (end.Value, end.Kingdom, end.Phylum, end.Attribute));
        Assert.Equal("LogSession", runs.Track.Calls.Last().Operation);
        Assert.Equal(1, runs.Track.AppLoadIdRefreshes);
        Assert.Equal(string.Empty, runs.Service.SessionId);
        // With the end back at 0 the next start finds no session to continue, although it comes
        // five seconds later and well inside the 15 minutes.
        Assert.Equal(0, runs.StoredInt("previous_end_utc_timestamp"));

        runs.Clock.Advance(TimeSpan.FromSeconds(5));
        AnalyticsService second = runs.Start();
        Assert.Equal(("started", "cold_start"), (runs.Track.Calls[0].Kingdom, runs.Track.Calls[0].Phylum));
        Assert.NotEqual(firstId, second.SessionId);
    }

    [Fact]
    public void AStoredSessionWithoutAConsistentStartIsDiscardedWithoutAnEnd()
    {
        // OnAppStarted is held back so that an end and an id can be stored first, with no start
        // time to go with them.
        runs.Start(callStarted: false);
        runs.Prefs.SetInt("Welkor_Metrics_Analytics_previous_end_utc_timestamp_" + AnalyticsRuns.AppId, 1000);
        runs.Prefs.SetString("Welkor_Metrics_Analytics_previous_session_id_" + AnalyticsRuns.AppId, "old");
        Assert.True(runs.Service.OnAppStarted());

        Assert.DoesNotContain(runs.Track.Calls, c => c.Operation == "LogSession");
        Assert.Equal(("started", "cold_start"), (runs.Track.Calls[0].Kingdom, runs.Track.Calls[0].Phylum));
    }

    [Fact]
    public void OperationsOutOfOrderAnswerFalseAndSendNothing()
    {
        // Authentication, shutdown and heartbeat need a started app. Once it is started, a second
        // start is refused, and so is this renewal.
        runs.Start(callStarted: false);
        Assert.False(runs.Service.OnUserAuthenticated(Snid.WisGameAccount));
        Assert.False(runs.Service.OnAppShutdown());
        Assert.False(runs.Service.OnHeartBeat());
        Assert.True(runs.Service.OnAppStarted());
        Assert.False(runs.Service.OnAppStarted());
        Assert.False(runs.Service.OnRenewSession(false));
        // Counted with a session open: disposing the package must not send an end for it.
        int sent = runs.Track.Calls.Count;

        runs.Package.Dispose();
        Assert.Null(runs.Package.AnalyticsService);
        Assert.Null(runs.Package.AnalyticsTelemetry);
        Assert.Equal(sent, runs.Track.Calls.Count);
    }

    [Theory]
    [InlineData(DateTimeKind.Utc, 5)]
    [InlineData(DateTimeKind.Local, 0)]
    [InlineData(DateTimeKind.Unspecified, 0)]
    public void TimestampsAreWholeUtcSeconds(DateTimeKind kind, int expected)
    {
        // The 900 ms are dropped, and a time that is not marked as Utc gives 0 instead of being
        // shifted.
        var time = DateTime.SpecifyKind(new DateTime(1970, 1, 1, 0, 0, 5, 900), kind);
        Assert.Equal(expected, AnalyticsService.DateTimeToTimestampUtc(time));
        Assert.Equal(0, AnalyticsService.DateTimeToTimestampUtc(AnalyticsService.ZeroUtcValue));
        Assert.Equal(AnalyticsService.ZeroUtcValue, AnalyticsService.TimestampToDateTimeUtc(0));
    }
}
