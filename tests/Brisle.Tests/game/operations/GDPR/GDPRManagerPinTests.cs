/*
 * Runs the PIN request and the portal links of the data-rights manager against a fake on the
 * loopback address. Each test starts the fake, installs the account and compliance answers, then
 * builds a GdprGame inside OwnThread.Run. A fault is queued on the compliance fake before the
 * request that is to meet it, since the next request uses it up. The checks then read what
 * GdprGame gathered: event counters, log lines and opened links. The shared xUnit collection keeps
 * these tests from running in parallel with others that use the same static service objects.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Brisle.Build;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Operations.GDPR;

namespace Brisle.Tests.game.operations.GDPR;

/// <summary>The PIN request, its failures and the links against the fake on 127.0.0.1.</summary>
[Collection("KitStatics")]
public class GDPRManagerPinTests
{
    /// <summary>
    /// Has to equal the player id the fake gives to the login: the PIN path, the fake's PinOf
    /// lookup and the logged-in links are all compared with it.
    /// </summary>
    private const string Wid = "100001";
    private const string CookieSecret = "cookie-secret-4711";

    /// <summary>
    /// The test compares these names as plain text. A name without a branch there would queue no
    /// fault, so the PIN would arrive and the outcome check would fail.
    /// </summary>
    public static TheoryData<string> Outcomes => new() { "success", "error reply", "reply without pin", "pin of another type", "no session" };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void APinRequestKeepsThePinOrFailsOnceWithASafeMessage(string outcome)
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        new FakeAccountServices().Install(fake);
        var compliance = new FakeComplianceServices().Install(fake);
        OwnThread.Run(() =>
        {
            using var g = new GdprGame(fake, login: outcome != "no session");
            // Without the identity manager no login event ever comes, so waiting for one would
            // fail once WallBound has passed.
            if (outcome != "no session") g.LogIn();
            string app = g.Manager.GdprAppId;
            if (outcome == "error reply")
                compliance.Route.Then(FakeAnswer.Envelope(403, null, FakeBodies.ErrorObject(403, "not allowed")).WithHeader("Set-Cookie", "sid=" + CookieSecret));
            // Both replies hold 123456, under another key or as a number, so that the log can be
            // searched for it afterwards.
            if (outcome == "reply without pin") compliance.OmitPinNext("{\"code\":\"123456\"}");
            if (outcome == "pin of another type") compliance.OmitPinNext("{\"pin\":123456}");

            bool succeeded = g.RequestPin();

            string? token = OperationServices.Instance.ServicesCommon.Client?.Session?.Token;
            Assert.Equal(outcome == "success", succeeded);
            Assert.Equal(succeeded, g.Manager.IsPinAvailable());
            // RequestPin reports a success through its callback alone, so PinSuccess stays 0 even
            // then; a failure also raises the fail event, once.
            Assert.Equal((0, succeeded ? 0 : 1), (g.PinSuccess, g.PinFail));
            if (outcome == "no session")
            {
                Assert.Equal(0, g.Requests(GdprGame.PinPathStart));
                Assert.Equal(GdprService.NoSessionMessage, g.LastPinFailure);
                return;
            }
            FakeRequest sent = Assert.Single(fake.Requests, r => r.Path.StartsWith(GdprGame.PinPathStart, StringComparison.Ordinal));
            Assert.Equal($"/compliance/v1/apps/{app}/players/{Wid}/pin", sent.Path);
            // Parsing and writing the body again makes the comparison independent of its
            // whitespace.
            Assert.Equal("{\"send_current_if_exists\":true}", JsonNode.Parse(sent.BodyText!)!.ToJsonString());
            Assert.Equal("token " + token, sent.Header("Authorization"));
            switch (outcome)
            {
                case "success":
                    Assert.Equal(compliance.PinOf(app, long.Parse(Wid, CultureInfo.InvariantCulture)), g.Manager.GdprPin);
                    Assert.Null(g.LastPinFailure);
                    break;
                case "error reply":
                    // The response's own text form, without its cookie; nothing of the request and its token.
                    Assert.Contains("response.Status = 403", g.LastPinFailure);
                    Assert.Contains("not allowed", g.LastPinFailure);
                    Assert.DoesNotContain(CookieSecret, string.Join("\n", g.Log));
                    Assert.DoesNotContain(token!, string.Join("\n", g.Log));
                    break;
                default:
                    Assert.Equal(GdprService.NoPinMessage, g.LastPinFailure);
                    Assert.DoesNotContain("123456", string.Join("\n", g.Log));
                    break;
            }
        });
    }

    [Fact]
    public void GeneratePinAsksOnceAndAnswersFromTheCacheOpenStatusUrlOpensAfterTheRequestWhateverItsEnd()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        new FakeAccountServices().Install(fake);
        var compliance = new FakeComplianceServices().Install(fake);
        OwnThread.Run(() =>
        {
            using var g = new GdprGame(fake);
            g.LogIn();
            // Ends at "playerPin=", so it is the whole link while no PIN is known and the prefix
            // of the link once there is one.
            string portal = $"https://{BuildSettings.DummyPrivacyPortalHost}/portal/#/app/{g.Manager.GdprAppId}/player/{Wid}?playerPin=";

            compliance.FailNext(500, "down");
            // With no PIN cached this asks for one first; the 500 ends that request, and the link
            // still opens, with an empty PIN.
            g.Manager.OpenStatusUrl();
            g.StepUntil(() => g.Opened.Count == 1);
            Assert.Equal(portal, g.Opened[0]);
            Assert.Equal((0, 1), (g.PinSuccess, g.PinFail));

            g.Manager.GeneratePin();
            g.StepUntil(() => g.PinSuccess == 1);
            // No frame is stepped before the next check, so the second success can only come from
            // the PIN already held.
            g.Manager.GeneratePin();
            Assert.Equal(2, g.PinSuccess);
            g.Manager.OpenStatusUrl();
            Assert.Equal(portal + g.Manager.GdprPin, g.Opened[1]);
            // One request is the failed one behind the first OpenStatusUrl, the other the first
            // GeneratePin; the later two calls use the cached PIN.
            Assert.Equal(2, g.Requests(GdprGame.PinPathStart));
        });
    }

    /// <summary>
    /// Shows the escaping: the application id "10 01/#?&amp;x=1" becomes 10%2001%2F%23%3F%26x%3D1,
    /// and the PIN "12&amp;34#5 ?a=1" becomes 12%2634%235%20%3Fa%3D1. Unescaped, "#", "&amp;" or
    /// "?" would change how the link is split.
    /// </summary>
    public static TheoryData<bool, string> Links => new()
    {
        { false, "https://privacy.brisle.invalid/portal/#/app/10%2001%2F%23%3F%26x%3D1/player/0?playerPin=" },
        { false, "https://privacy.brisle.invalid/portal/#/app/10%2001%2F%23%3F%26x%3D1/player/0/ccpa?playerPin=" },
        { false, "https://www.brisle.invalid/support" },
        { true, "https://privacy.brisle.invalid/portal/#/app/1000001/player/100001?playerPin=12%2634%235%20%3Fa%3D1" },
        { true, "https://privacy.brisle.invalid/portal/#/app/1000001/player/100001/ccpa?playerPin=12%2634%235%20%3Fa%3D1" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void LinksCarryTheirValuesAsUrlDataAndBeforeALoginPlayerZeroAndNoPin(bool loggedIn, string expected)
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        new FakeAccountServices().Install(fake);
        var compliance = new FakeComplianceServices().Install(fake);
        OwnThread.Run(() =>
        {
            const string oddAppId = "10 01/#?&x=1";
            using var g = new GdprGame(fake, loggedIn,
                loggedIn ? null : _ => BuildSettings.Override(new BuildSettings { AppId = oddAppId, AppIdDev = oddAppId }));
            if (loggedIn)
            {
                g.LogIn();
                // The replacement data does hold a text pin here, so the request succeeds and the
                // odd characters reach the link.
                compliance.OmitPinNext("{\"pin\":\"12&34#5 ?a=1\"}");
                Assert.True(g.RequestPin());
            }
            else Assert.False(g.RequestPin());

            if (expected.Contains("/ccpa?", StringComparison.Ordinal)) g.Manager.OpenCCPAUrl();
            else if (expected.EndsWith("/support", StringComparison.Ordinal)) g.Manager.OpenCustomerSupportUrl();
            else g.Manager.OpenPersonalDataRequestUrl();

            Assert.Equal(expected, Assert.Single(g.Opened));
            Assert.True(Assert.Single(Brisle.Platform.Engine.LinkOpener.Of(g.Host.Context).Requests).Opened);
        });
    }
}
