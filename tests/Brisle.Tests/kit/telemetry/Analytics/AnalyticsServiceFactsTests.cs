/*
 * Checks which facts the analytics service reports when a user authenticates, and when they are
 * due again. AnalyticsRuns holds the clock, the stored values and the recorded calls, and a test
 * plays app runs on it with Start and Quit. Authenticate makes the one authentication a run
 * accepts and returns just the calls it caused, so Start has to come first. Levels flattens the
 * taxonomy of a call for comparing.
 */
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics;
using AnalyticsEnvironment = Welkor.Metrics.Analytics.Environment;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

[Collection("KitStatics")]
public sealed class AnalyticsServiceFactsTests : IDisposable
{
    private readonly AnalyticsRuns runs = new();

    public void Dispose() => runs.Dispose();

    /// <summary>
    /// Leaves out the calls made before it, such as the 17 of a first start. It expects the service
    /// to accept the authentication, so a second use in the same run fails.
    /// </summary>
    private FacadeCall[] Authenticate()
    {
        int before = runs.Track.Calls.Count;
        Assert.True(runs.Service.OnUserAuthenticated(Snid.WisGameAccount));
        return runs.Track.Calls.Skip(before).ToArray();
    }

    [Fact]
    public void TheFirstAuthenticationReportsEveryFactInOrder()
    {
        // Taken before Start: the install must carry this time, not that of the authentication 30
        // seconds later.
        DateTime firstStart = runs.Clock.UtcNow;
        runs.Start();
        runs.Clock.Advance(TimeSpan.FromSeconds(30));
        string session = runs.Service.SessionId;

        FacadeCall[] calls = Authenticate();

        Assert.Equal(new[]
        {
            "LogInstall", "LogVisit", "LogLanguage", "LogDemographic", "LogCount:sku", "LogCount:notification",
            "LogAssociate:unique_device_identifier", "LogAssociate:unique_device_identifier", "LogAssociate:screen_details",
            "LogCount:device_name",
        }, calls.Select(c => c.Operation is "LogCount" or "LogAssociate" ? c.Operation + ":" + c.Name : c.Operation));
        Assert.Equal(("WisGameAccount", (DateTime?)firstStart), (calls[0].Name, calls[0].Time));
        Assert.Equal(("WisGameAccount", 0L), (calls[1].Name, calls[1].Value));
        Assert.Equal(("en_US", "os_locale"), (calls[2].Name, calls[2].Kingdom));
        Assert.Equal(new[] { AnalyticsRuns.AppVersion, "os", "model", "carrier", "wifi" }, Levels(calls[4]));
        Assert.Equal(new[] { "game", "push_notif", "all", "enabled", "displayed" }, Levels(calls[5]));
        Assert.Equal("aid", calls[6].Attribute);
        Assert.Equal(new[] { "false", "0.10.1", "Production", "Android_id", "Client" }, Levels(calls[6]));
        Assert.Equal(("gaid", "Google_aid"), (calls[7].Attribute, calls[7].Taxonomy!.Family));
        Assert.Equal(new[] { null, null, "540*1110", "240", null }, Levels(calls[8]));
        Assert.Equal("name", calls[9].Taxonomy!.Genus);
        Assert.All(new[] { calls[4], calls[5], calls[9] }, c => Assert.Equal(session, c.Attribute));
        Assert.Equal(1, runs.StoredInt("installed"));

        Assert.False(runs.Service.OnUserAuthenticated(Snid.WisGameAccount));
        // The refused repeat sent nothing: beyond the 17 calls of the start (one session, 16
        // package versions) there are just those of the first authentication.
        Assert.Equal(calls.Length, runs.Track.Calls.Count - 17);
    }

    [Fact]
    public void FactsAreDueFromTheLastSuccessAndTheVisitAndSkuComeEveryRun()
    {
        runs.Start();
        // A call the track service turns down does not count as reported: installed stays 0 and
        // the next run tries the facts again.
        runs.Track.Accepts = false;
        Authenticate();
        Assert.Equal(0, runs.StoredInt("installed"));
        runs.Quit();

        runs.Clock.Advance(TimeSpan.FromDays(1));
        runs.Start();
        FacadeCall[] second = Authenticate();
        Assert.Contains(second, c => c.Operation == "LogInstall");
        Assert.Contains(second, c => c.Operation == "LogLanguage");
        runs.Quit();

        // One second short of seven days since the second run's accepted reports, so language,
        // demographic and notification are not due. The single second added further down completes
        // the interval, and exactly seven days is enough.
        runs.Clock.Advance(TimeSpan.FromDays(7) - TimeSpan.FromSeconds(1));
        runs.Start();
        FacadeCall[] third = Authenticate();
        Assert.DoesNotContain(third, c => c.Operation is "LogInstall" or "LogLanguage" or "LogDemographic");
        Assert.DoesNotContain(third, c => c.Name == "notification");
        Assert.Contains(third, c => c.Operation == "LogVisit");
        Assert.Contains(third, c => c.Name == "sku");
        runs.Quit();

        runs.Clock.Advance(TimeSpan.FromSeconds(1));
        runs.Start();
        FacadeCall[] fourth = Authenticate();
        Assert.Contains(fourth, c => c.Operation == "LogLanguage");
        Assert.Contains(fourth, c => c.Operation == "LogDemographic");
        Assert.Contains(fourth, c => c.Name == "notification");
    }

    [Theory]
    [InlineData(AnalyticsEnvironment.Production, TriState.True, "Production", "false")]
    [InlineData(AnalyticsEnvironment.Development, TriState.False, "Development", "true")]
    [InlineData(AnalyticsEnvironment.Sandbox, TriState.Unknown, "Sandbox", "unknown")]
    public void DeviceIdentifiersCarryTheEnvironmentAndTheInvertedLimitedFlag(AnalyticsEnvironment environment, TriState adTracking,
        string expectedClass, string expectedLimited)
    {
        // The flag is sent as limited tracking, so True becomes false and False becomes true,
        // while Unknown stays unknown.
        runs.Device.Answers["IsAdTrackingEnabled"] = adTracking;
        runs.Configure = b => b.Environment = environment;
        runs.Start();

        FacadeCall id = Authenticate().First(c => c.Name == "unique_device_identifier");
        Assert.Equal((expectedLimited, expectedClass), (id.Kingdom, id.Taxonomy!.Class));
    }

    [Fact]
    public void AnInstallWithoutAStoredFirstStartHasNoOverrideTime()
    {
        runs.Start();
        // Start has stored this time, so it is removed after Start and before the authentication
        // that would report it.
        runs.Prefs.DeleteKey("Welkor_Metrics_Analytics_installed_utc_timestamp_" + AnalyticsRuns.AppId);

        FacadeCall install = Authenticate()[0];
        Assert.Equal(("LogInstall", (DateTime?)null), (install.Operation, install.Time));
    }

    [Fact]
    public void AnAlreadyInstalledAppReportsNoInstall()
    {
        runs.Configure = b => b.WasAlreadyInstalled = true;
        runs.Start();
        Assert.DoesNotContain(Authenticate(), c => c.Operation == "LogInstall");
    }

    private static string?[] Levels(FacadeCall call) =>
        new[] { call.Taxonomy!.Kingdom, call.Taxonomy.Phylum, call.Taxonomy.Class, call.Taxonomy.Family, call.Taxonomy.Genus };
}
