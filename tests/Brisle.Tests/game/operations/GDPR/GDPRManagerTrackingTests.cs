/*
 * Follows a failed PIN request to the tracking service, where it must arrive as one "errors"
 * count. The compliance fault is queued first, then TrackingDevice runs the operations with a
 * GDPRManager added, and the count is read from the fake track service after the run. The count's
 * family field carries the failure message, which is checked for each kind of failure.
 */
using Brisle.Fakes;
using Brisle.Operations.GDPR;
using Brisle.Tests.game.operations.Analytics;

namespace Brisle.Tests.game.operations.GDPR;

[Collection("KitStatics")]
public class GDPRManagerTrackingTests
{
    private const string CookieSecret = "cookie-secret-0815";

    [Theory]
    [InlineData("no session")]
    [InlineData("error reply")]
    [InlineData("reply without pin")]
    public void APinFailureIsCountedOnceWithItsSafeMessage(string outcome)
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        var compliance = new FakeComplianceServices().Install(fake);
        if (outcome == "error reply")
            compliance.Route.Then(FakeAnswer.Envelope(409, null, FakeBodies.ErrorObject(409, "pin locked")).WithHeader("Set-Cookie", "sid=" + CookieSecret));
        if (outcome == "reply without pin") compliance.OmitPinNext("{\"code\":\"654321\"}");

        TrackingDevice.Run(TestFolders.NewFolder(), fake.BaseUrl, device =>
        {
            GDPRManager gdpr = device.Operations.AddComponent<GDPRManager>();
            // Stays null until the callback comes, which tells a missing answer from a reported
            // failure.
            bool? succeeded = null;
            // Before the first frame the login has not run: there is no session yet.
            if (outcome == "no session") gdpr.RequestPin(ok => succeeded = ok);
            Assert.True(device.FramesUntil(() => device.Logins == 1));
            if (outcome != "no session") gdpr.RequestPin(ok => succeeded = ok);
            Assert.True(device.FramesUntil(() => succeeded.HasValue));
            Assert.False(succeeded);
            // The count travels to the fake after the callback, so the device has to keep turning
            // until it has arrived.
            Assert.True(device.TurnsUntil(() => TrackingDevice.Counts(track, "errors").Count > 0));
        });

        // Single also fails on a duplicate count that arrived by the end of the run.
        Dictionary<string, string?> count = Assert.Single(TrackingDevice.Counts(track, "errors"));
        Assert.Equal(("gdpr", "GetGdprPinOperation", "requestDidFailWithError"), (count["kingdom"], count["phylum"], count["class"]));
        string? message = count.GetValueOrDefault("family");
        switch (outcome)
        {
            case "no session":
                Assert.Equal(GdprService.NoSessionMessage, message);
                Assert.DoesNotContain(fake.Requests, r => r.Path.StartsWith(GdprGame.PinPathStart, StringComparison.Ordinal));
                break;
            case "error reply":
                // The message repeats the response's headers, so the cookie set above would show
                // up here unless it was taken out.
                Assert.StartsWith("response.header: ", message);
                Assert.Contains("response.Status = 409", message);
                Assert.Contains("pin locked", message);
                Assert.DoesNotContain(CookieSecret, message);
                Assert.DoesNotContain("Authorization", message);
                break;
            default:
                Assert.Equal(GdprService.NoPinMessage, message);
                break;
        }
    }
}
