/*
 * Drives the game operations through a lost connection and checks that counts are kept and reach
 * the tracking service later. Each test plays the device inside TrackingDevice.Run, provokes
 * counts there and compares them with the ledger of a fake service. SendCrossPromos makes numbered
 * counts under a location, and Promos finds them again by that location. The last test follows the
 * authorization request that comes after a deal.
 */
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Utilities;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.game.operations.Analytics;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because the managers
/// are reached through statics.
/// </summary>
[Collection("KitStatics")]
public class WTrackDeliveryTests
{
    private static void SendCrossPromos(string location, int count)
    {
        // A count of 5 gives game-0 to game-4; up to ten, the ids keep one digit, so sorting them
        // as text gives the sending order.
        for (int i = 0; i < count; i++) WTrackEvents.SendCrossPromoShown("game-" + i, location);
    }

    private static string[] Promos(FakeTrackService track, string location) =>
        TrackingDevice.Counts(track, "brisle_cross").Where(c => c["phylum"] == location).Select(c => c["class"]!).ToArray();

    [Fact]
    public void TheCountsOfARunWithoutAServerAreOnDiskAtQuitAndReachTheServerInTheNextRun()
    {
        // Both runs get this same folder: the queue files in it carry the counts from the first
        // run to the second.
        string folder = TestFolders.NewFolder();
        TrackingDevice.Run(folder, TrackingDevice.NoServer, d =>
        {
            d.Frame();
            SendCrossPromos("offline", 5);
            // The condition never holds, so all three turns are used up and the posts have time to
            // fail.
            d.TurnsUntil(() => false, 3);
            Assert.Equal(0, d.Logins);
        });
        // Read only after the run has quit, and joined because it does not matter which file holds
        // which count.
        string queued = string.Concat(Directory.GetFiles(Path.Combine(folder, TrackPackage.NormalPriorityFolder), "*", SearchOption.AllDirectories)
            .Select(File.ReadAllText));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Contains("game-" + i, queued));

        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        TrackingDevice.Run(folder, fake.BaseUrl, d =>
        {
            Assert.True(d.FramesUntil(() => d.Logins == 1));
            Assert.True(d.TurnsUntil(() => Promos(track, "offline").Length == 5));
        });
        // Sorting drops the arrival order, yet a count delivered twice would still fail as a sixth
        // element.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "game-" + i), Promos(track, "offline").Order());
        // The first run's failed account creation was counted, and delivered with the rest.
        Assert.Contains(TrackingDevice.Counts(track, "errors"), c => (c["kingdom"], c["phylum"]) == ("auth", "LoginOperation"));
    }

    [Fact]
    public void CountsMadeWhileTheServerRefusesConnectionsAllArriveOnceItAnswersAgain()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        TrackingDevice.Run(TestFolders.NewFolder(), fake.BaseUrl, d =>
        {
            Assert.True(d.FramesUntil(() => d.Logins == 1));
            // Waits for the device mapping too, so that it is delivered before connections are
            // refused.
            Assert.True(d.TurnsUntil(() => TrackingDevice.Associations(track, WTrackManager.SnuidDeviceMapping).Count == 1));

            fake.RefuseConnections();
            // The experiment request meets the refusal: the device counts as offline from then on, and the failure is counted.
            KelManager.MainManager!.RequestExperiments();
            Assert.True(d.FramesUntil(() => !OperationServices.Instance.NetPackage.NetStatus!.IsOnline));
            SendCrossPromos("refused", 6);
            d.TurnsUntil(() => false, 4);
            Assert.Empty(Promos(track, "refused"));

            fake.Restart();
            // Offline lasts until a request succeeds: the next experiment request does.
            KelManager.MainManager!.RequestExperiments();
            Assert.True(d.TurnsUntil(() => Promos(track, "refused").Length == 6
                && TrackingDevice.Counts(track, "errors").Any(c => c["kingdom"] == "kel")));
        });
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "game-" + i), Promos(track, "refused").Order());
        // Exactly one: the refused request is counted once, and the later successful one adds no
        // error.
        Dictionary<string, string?> kel = Assert.Single(TrackingDevice.Counts(track, "errors"), c => c["kingdom"] == "kel");
        Assert.Equal(("GetKelOperation", "requestDidFailWithError"), (kel["phylum"], kel["class"]));
    }

    [Fact]
    public void EachDealAsksForTheTrackingAuthorizationOneUnscaledSecondLaterAndADecidedAnswerIsCounted()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        // Status answered per deal, and the count each gives: only 1 to 3 are decided answers.
        (int Status, string? Sent)[] answers = { (0, null), (1, "restricted"), (2, "denied"), (3, "authorized"), (4, null) };
        TrackingDevice.Run(TestFolders.NewFolder(), fake.BaseUrl, d =>
        {
            Assert.True(d.FramesUntil(() => d.Logins == 1));
            // With scaled time stopped, a wait on scaled time would never end, so only an unscaled
            // one can bring the request.
            d.Scene.Time.TimeScale = 0f;
            foreach ((int status, _) in answers)
            {
                TessarineMessenger.Broadcast(TessarineMessengerEvents.CardDistributeAnimationDidFinish);
                // After 0.9 s nothing may be pending yet; the next 0.2 s makes 1.1 s and the
                // request is out. From the second deal on, the zero also shows that the previous
                // answer cleared its request.
                d.Scene.StepSeconds(0.9f);
                Assert.Equal(0, d.AttributionSdk.PendingAuthorizations);
                d.Scene.StepSeconds(0.2f);
                Assert.Equal(1, d.AttributionSdk.PendingAuthorizations);
                d.AttributionSdk.AnswerTrackingAuthorization(status);
                d.Frame();
            }
            Assert.True(d.TurnsUntil(() => TrackingDevice.Counts(track, "idfa_request").Count == 3));
        });
        // Compared in arrival order: statuses 1, 2 and 3 give restricted, denied, authorized,
        // while 0 and 4 carry no text and drop out.
        Assert.Equal(answers.Where(a => a.Sent != null).Select(a => a.Sent),
            TrackingDevice.Counts(track, "idfa_request").Select(c => c["phylum"]));
    }
}
