/*
 * Checks which tracking records a start of the game sends after login: the two device identifiers,
 * the one-time device mapping and the attribution count. Both tests start the game several times
 * on one data folder while a single fake track service keeps receiving, so the expected counts add
 * up across starts. The Login helper runs one start and ends once the caller's condition on those
 * records holds. The device facts are installed in static state; xUnit does not run classes of one
 * collection in parallel with each other, so KitStatics keeps them from overwriting it.
 */
using Brisle.Fakes;
using Brisle.Operations.Analytics;
using Brisle.Platform.Sdk;
using Brisle.Tests.Kit.Core.Platform;
using Welkor.Core.Platform;

namespace Brisle.Tests.game.operations.Analytics;

[Collection("KitStatics")]
public class WTrackManagerTests
{
    private const string AndroidId = "a1b2c3d4e5f60718";
    private const string AdId = "0f0e0d0c-1111-2222-3333-444455556666";

    /// <summary>A device whose facts the test sets: its identifiers, its ad-tracking state and its locale.</summary>
    private static FakeDeviceInfo Device(TriState adTracking, string locale = "en_US")
    {
        var device = new FakeDeviceInfo();
        device.Answers["IsAdTrackingEnabled"] = adTracking;
        device.Answers["AndroidId"] = AndroidId;
        device.Answers["GoogleAdvertisingId"] = AdId;
        device.Answers["LocaleCode"] = locale;
        return device;
    }

    // The manager's own associations: the analytics package sends ones of the same attribute with genus "Client".
    private static List<Dictionary<string, string?>> Identifiers(FakeTrackService track) =>
        TrackingDevice.Associations(track, WTrackManager.UniqueDeviceIdentifier).Where(a => a.GetValueOrDefault("genus") == "SDK").ToList();

    /// <summary>
    /// Runs one start: steps frames until the login, lets afterLogin act on the logged-in device,
    /// then takes turns until arrived holds. If that fails, the message lists the request paths and
    /// the ledger, which shows whether a record was not sent or was sent with other values.
    /// </summary>
    private static void Login(FakeMakerServices fake, FakeTrackService track, string folder, FakeDeviceInfo device, Func<bool> arrived,
        Action<TrackingDevice>? afterLogin = null)
    {
        DeviceInfo.InitializeWithCustomImplementation(device);
        try
        {
            TrackingDevice.Run(folder, fake.BaseUrl, d =>
            {
                Assert.True(d.FramesUntil(() => d.Logins == 1));
                afterLogin?.Invoke(d);
                Assert.True(d.TurnsUntil(arrived), string.Join("\n", fake.Requests.Select(r => r.Path)) + "\n" + string.Join("\n", track.Ledger.Select(r => r.Record)));
            });
        }
        finally
        {
            // DeviceInfo is static, so it is reset even when an assertion throws; otherwise this
            // device would leak into the next test.
            DeviceInfo.Reset();
        }
    }

    /// <summary>
    /// Of the three states, just True permits the advertising id; Unknown behaves like False and
    /// maps the Android id. The expected kingdom is the inverse of that permission.
    /// </summary>
    [Theory]
    [InlineData(TriState.True, "false", AdId)]
    [InlineData(TriState.False, "true", AndroidId)]
    [InlineData(TriState.Unknown, "true", AndroidId)]
    public void EveryLoginAssociatesBothIdentifiersAndTheFirstOfTheInstallMapsTheDevice(TriState adTracking, string kingdom, string mapped)
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        string folder = TestFolders.NewFolder();

        Login(fake, track, folder, Device(adTracking), () => Identifiers(track).Count == 2
            && TrackingDevice.Associations(track, WTrackManager.SnuidDeviceMapping).Count == 1);
        // The second start logs in with the stored session: two more identifiers, no second mapping.
        Login(fake, track, folder, Device(adTracking), () => Identifiers(track).Count == 4);

        List<Dictionary<string, string?>> ids = Identifiers(track);
        Assert.Equal(new[] { "android_id", "google_aid", "android_id", "google_aid" }, ids.Select(a => a["family"]));
        Assert.Equal(new[] { AndroidId, AdId, AndroidId, AdId }, ids.Select(a => a["value1"]));
        Assert.All(ids, a => Assert.Equal((kingdom, "0.10.1", "prod"), (a["kingdom"], a["phylum"], a["class"])));

        Dictionary<string, string?> mapping = Assert.Single(TrackingDevice.Associations(track, WTrackManager.SnuidDeviceMapping));
        string playerId = ids[0]["playerId"]!;
        // value3 and wid both carry the player id, and value4 is the Android id in all three
        // cases, while value1 follows the ad-tracking state.
        Assert.Equal((mapped, "47", playerId, AndroidId, playerId),
            (mapping["value1"], mapping["value2"], mapping["value3"], mapping["value4"], mapping["wid"]));
        Assert.False(mapping.ContainsKey("kingdom"));
    }

    [Fact]
    public void AStoredTrackerNameSendsTheAttributionAfterEveryLoginAndEveryChange()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        string folder = TestFolders.NewFolder();
        // Reads the ledger again at each call, so the wait conditions below see records as they
        // arrive.
        List<Dictionary<string, string?>> Sent() => TrackingDevice.Counts(track, "ua_attribution");

        // No tracker stored: a login sends none.
        Login(fake, track, folder, Device(TriState.True, "de_DE"), () => Identifiers(track).Count == 2);
        Assert.Empty(Sent());

        // The service reports an attribution: stored, and sent with the locale's country.
        Login(fake, track, folder, Device(TriState.True, "de_DE"), () => Sent().Count == 1, d =>
        {
            d.AttributionSdk.ChangeAttribution(new AttributionRecord
            {
                TrackerName = "Spring Push", TrackerToken = "tok", Network = "NetA", Campaign = "camp-3", AdGroup = "g", AdId = "ad-9",
            });
            d.Frame();
        });
        // Next start: the login alone sends it again.
        Login(fake, track, folder, Device(TriState.True, "de_DE"), () => Sent().Count == 2);

        // DE comes from the locale de_DE, and genus is the AdId of the attribution record, not the
        // advertising id of the device.
        Assert.All(Sent(), c => Assert.Equal(("Spring Push", "NetA", "camp-3", "DE", "ad-9"),
            (c["kingdom"], c["phylum"], c["class"], c["family"], c["genus"])));
    }
}
