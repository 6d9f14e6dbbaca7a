/*
 * Checks what deleting a player's data leaves behind and how the account that follows starts
 * afresh. Two tests drive a GdprGame against fake account and compliance services; the third plays
 * on a TrackingDevice and compares the tracking of the old and the new account. All three call
 * DeleteUserData in the middle of a session, then check that state of the old player, such as the
 * stores, the pin or the milestones, does not carry over.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Brisle.Fakes;
using Brisle.Operations.Analytics;
using Brisle.Operations.GDPR;
using Brisle.Platform.Storage;
using Brisle.Tests.game.operations.Analytics;
using Keys = Brisle.Utilities.TessarinePreferenceKeys;

namespace Brisle.Tests.game.operations.GDPR;

[Collection("KitStatics")]
public class GDPRManagerDeletionTests
{
    [Fact]
    public void DeletionEmptiesTheStoresForgetsTheOldPinAndLogsInAsANewAccountWhosePinAndStatusAreAsked()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        new FakeAccountServices().Install(fake);
        var compliance = new FakeComplianceServices().Install(fake);
        OwnThread.Run(() =>
        {
            using var g = new GdprGame(fake);
            g.LogIn();
            // The status request of the old account must finish first, so that the count of 2
            // further down belongs to the new one.
            g.StepUntil(() => g.StatusCompleted == 1);
            string app = g.Manager.GdprAppId;
            string oldId = g.Identity!.PlayerId;
            foreach (string key in new[] { "SavedGame", "Statistics", "Level", "Settings", "TosPpAccepted", "AttributionFlags" })
                g.Host.Prefs.SetString(key, "kept until deleted");
            g.Host.Prefs.SetInt("GamesPlayed", 12);
            Assert.True(g.RequestPin());
            string oldPin = g.Manager.GdprPin;

            g.Manager.DeleteUserData();

            Assert.Empty(g.Host.Prefs.Keys);
            // Pending writes have to end before the file is read, or it could still show the state
            // before the deletion.
            Assert.True(g.Host.Prefs.WaitForWrites(GdprGame.WallBound));
            var onDisk = (JsonObject)JsonNode.Parse(File.ReadAllText(g.Host.Prefs.Path))!;
            Assert.DoesNotContain(onDisk, p => p.Key == Keys.PlayerId || p.Key == "SavedGame" || p.Key == "GamesPlayed");
            ProtectedStore secrets = ProtectedStore.Of(g.Host.Context);
            // The secret and the token are kept in ProtectedStore, not in the preferences, so they
            // need a check of their own.
            Assert.False(secrets.HasKey(Keys.ICSecret) || secrets.HasKey(Keys.WISTToken));
            Assert.False(g.Manager.IsPinAvailable());

            g.LogIn();
            string newId = g.Identity.PlayerId;
            Assert.NotEqual(oldId, newId);
            Assert.Equal(newId, g.Host.Prefs.GetString(Keys.PlayerId));
            g.StepUntil(() => g.StatusCompleted == 2);
            Assert.Contains($"\"wids\":[\"{newId}\"]", fake.Requests.Last(r => r.Path == GdprGame.StatusPath).BodyText);

            g.Manager.GeneratePin();
            g.StepUntil(() => g.PinSuccess == 1);
            Assert.Equal($"/compliance/v1/apps/{app}/players/{newId}/pin", fake.Requests.Last(r => r.Path.StartsWith(GdprGame.PinPathStart, StringComparison.Ordinal)).Path);
            // The expected pin is looked up by the app and the new player id, which ties the
            // manager's pin to the new account.
            Assert.Equal(compliance.PinOf(app, long.Parse(newId, CultureInfo.InvariantCulture)), g.Manager.GdprPin);
            Assert.NotEqual(oldPin, g.Manager.GdprPin);
        });
    }

    [Fact]
    public void APinThatArrivesAfterTheDeletionIsNotKeptForTheNewAccount()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        new FakeAccountServices().Install(fake);
        var compliance = new FakeComplianceServices().Install(fake);
        OwnThread.Run(() =>
        {
            using var g = new GdprGame(fake);
            g.LogIn();
            // Hold keeps the answer back until ReleaseHeld, so the deletion falls between request
            // and reply.
            compliance.Route.Then(FakeAnswer.Envelope(200, "{\"pin\":\"111111\"}").With(FakeFault.Hold));
            bool? outcome = null;
            g.Manager.RequestPin(ok => outcome = ok);
            // Without this wait the deletion could come before the request has reached the
            // service, and the late reply would not be tested.
            g.StepUntil(() => g.Requests(GdprGame.PinPathStart) == 1);

            g.Manager.DeleteUserData();
            fake.ReleaseHeld();
            // Waits for the callback, whatever its result: before the reply is handled there is no
            // pin, and the check below would prove nothing.
            g.StepUntil(() => outcome.HasValue);

            Assert.False(g.Manager.IsPinAvailable());
        });
    }

    [Fact]
    public void TheNewAccountAfterADeletionMapsTheDeviceAgainAndItsMilestonesStartOver()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        List<Dictionary<string, string?>> Mappings() => TrackingDevice.Associations(track, WTrackManager.SnuidDeviceMapping);
        string[] milestones = Array.Empty<string>();
        string oldId = "", newId = "";

        TrackingDevice.Run(TestFolders.NewFolder(), fake.BaseUrl, device =>
        {
            GDPRManager gdpr = device.Operations.AddComponent<GDPRManager>();
            // Plays one round that reaches three milestones: the first card move, the first game
            // end and, through the second Deal, the second game start.
            void Play()
            {
                device.Deal();
                device.MoveCard();
                device.EndGame(true);
                device.Deal();
            }
            Assert.True(device.FramesUntil(() => device.Logins == 1));
            oldId = device.Identity.PlayerId;
            Play();
            Assert.True(device.TurnsUntil(() => Mappings().Count == 1));

            gdpr.DeleteUserData();
            // The test does not log in itself: the device reaches its second login by stepping
            // frames after the deletion.
            Assert.True(device.FramesUntil(() => device.Logins == 2));
            newId = device.Identity.PlayerId;
            Play();
            Assert.True(device.TurnsUntil(() => Mappings().Count == 2));
            // Picks the milestone name by position, third from the end of the callback parameters,
            // so a parameter added after it would shift this.
            milestones = device.AttributionSdk.Events.Select(e => e.CallbackParameters[^3].Value).ToArray();
        });

        Assert.NotEqual(oldId, newId);
        Assert.Equal(new[] { oldId, newId }, Mappings().Select(m => m["wid"]));
        string[] game = { AnalyticsEvents.FirstCardMove, AnalyticsEvents.FirstGameEnd, AnalyticsEvents.SecondGameStart };
        // AppOpen comes once, at the front: the deletion starts the game milestones over within
        // the same run but does not repeat the opening.
        Assert.Equal(new[] { AnalyticsEvents.AppOpen }.Concat(game).Concat(game), milestones);
    }
}
