/*
 * Posts the feedback form to a local fake server and checks what the player, the log and the
 * server end up with. Send does the shared work: it builds the game with a stored account, fills
 * in the popup, clicks send, steps frames until an answer is broadcast and returns a Sent
 * snapshot. A test installs the fake feedback route first, then calls Send and asserts on the
 * snapshot and on what the fake recorded. The last two tests post nothing and check the address
 * and device type helpers by themselves.
 */
using Brisle.Build;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Platform.Web;
using Brisle.Tests.game.operations;
using Brisle.Tests.game.shell;
using Brisle.UI.Settings;
using Brisle.Utilities;
using Brisle.Utilities.Logging;
using Welkor.Core.Platform;

namespace Brisle.Tests.game.ui.Settings;

/// <summary>
/// The feedback form posted to the fake maker services as a real server on loopback: every way the post can
/// end gives one answer on the bus, one alert, the matching log line and no exception. Time-outs run on the
/// manual clock; only the fake's sockets take real time.
/// </summary>
[Collection("KitStatics")]
public class FeedbackFormTests
{
    /// <summary>
    /// Limits the waiting in FramesUntil by real time, because the manual clock stands still there
    /// and could not end the loop.
    /// </summary>
    private static readonly TimeSpan WallBound = TimeSpan.FromSeconds(20);
    /// <summary>Past the web client's whole-request timeout.</summary>
    private static readonly float PastTimeoutSeconds = (float)Welkor.Core.Net.NetSettings.DefaultRequestTimeout.TotalSeconds + 1f;
    /// <summary>More than the web client's retries of a low-level error: every attempt meets the fault.</summary>
    private const int FaultedAttempts = 10;

    /// <summary>
    /// Plain values copied while the game is still alive, since the fixture and its popup are
    /// disposed before Send returns. Alerts counts those standing at the end, and Logs is the whole
    /// log text.
    /// </summary>
    private sealed record Sent(IReadOnlyList<string> Heard, int Alerts, string Logs, List<string> Exceptions, string Email, string Feedback, bool PopupOpen);

    /// <summary>Types both fields of the form and taps send, then steps frames until the answer is on the bus.</summary>
    private static Sent Send(FakeMakerServices fake, string email, string feedback, bool pastTimeout = false, Action? beforeSend = null)
    {
        // Assigned inside the lambda and read after Run, so Run has to have finished the work by
        // then.
        Sent sent = null!;
        OwnThread.Run(() =>
        {
            // The callback runs before the camera, board and screens are built, so the endpoint
            // and the account are already in place when they start.
            using var f = new ScreensFixture(g =>
            {
                g.Host.Set(new ServiceEndpoint(fake.BaseUrl));
                SettingsActionsTests.StoredAccount(g);
            });
            // The logger is static: lines or settings left by another test would otherwise reach
            // this log and upset the checks on it.
            Logger.Reset();
            try
            {
                Logger.Initialize(new LoggerConfig.Builder().Prefix("Brisle-").Build());
                // A known line, flushed before the click, which the first test looks for in the
                // posted "logs" field.
                Logger.Info("before the send");
                Logger.WriteAllPending();
                // Listening starts before the click, as an answer broadcast earlier than that
                // would be lost and the wait would run to its limit.
                List<string> heard = f.Hear(TessarineMessengerEvents.FeedbackSent, TessarineMessengerEvents.FeedbackFailed);
                FeedbackPopup popup = f.Screens.FeedbackPopup;
                // Opens the popup directly, so the account and network conditions of the settings
                // row play no part here.
                popup.Owner.SetActive(true);
                f.Seconds(0.3f);
                // Counted before the click, because start-up may already have made requests; the
                // wait below looks for a rise, not for a fixed number.
                int requests = fake.Requests.Count;
                // Runs after the game is built, so a hook broken here meets the send and not the
                // start-up.
                beforeSend?.Invoke();
                popup._emailField!.Text = email;
                popup._feedbackField!.Text = feedback;
                popup._sendButton!.Click();
                if (pastTimeout)
                {
                    // The request goes out once the logs are read; the answer is held or trickles past the timeout.
                    Assert.True(FramesUntil(f, () => fake.Requests.Count > requests));
                    // Moves the manual clock one second beyond the default request timeout. Doing
                    // so before the request had arrived would test a different case.
                    f.Seconds(PastTimeoutSeconds);
                }
                // The result is not checked here: if no answer comes, Heard stays empty and the
                // test's own comparison fails.
                FramesUntil(f, () => heard.Count > 0);
                // Gives the alert time to appear, and a wrongly repeated answer time to be heard
                // or to raise a second alert.
                f.Seconds(0.5f);
                // Flushes queued lines first, so that ReadLogs sees the outcome of the send.
                Logger.WriteAllPending();
                sent = new Sent(heard, SettingsActionsTests.Alerts(f).Count, Logger.ReadLogs() ?? "", f.Exceptions,
                    popup._emailField.Text, popup._feedbackField.Text, popup.Owner.ActiveSelf);
            }
            finally
            {
                // The fixture is declared outside the try, so this cleanup runs before it is
                // disposed. Answers still held by the fake are let go here, also when an assertion
                // above has failed.
                Logger.Reset();
                fake.ReleaseHeld();
                OperationServices.Instance.ServicesCommon.Dispose();
            }
        });
        return sent;
    }

    // Frames without time, until the condition holds or the wall bound passes: only the sockets take real time.
    private static bool FramesUntil(ScreensFixture f, Func<bool> condition)
    {
        // Real time on purpose: the fixture's clock does not move in this loop.
        DateTime until = DateTime.UtcNow + WallBound;
        while (!condition() && DateTime.UtcNow < until)
        {
            // A step of zero seconds lets the game handle finished work without bringing any
            // timeout closer; the yield gives the socket threads a turn.
            f.Scene.Step(0f);
            Thread.Yield();
        }
        // Asked once more, so a condition that came true just at the deadline still counts.
        return condition();
    }

    [Fact]
    public void TheEightFieldsArriveExactlyInOrderAndASuccessThanksThePlayer()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        var feedback = new FakeFeedbackServices().Install(fake);
        // Both texts hold characters with a meaning in a form body, such as &, =, + and %, besides
        // line breaks, quotes and non-ASCII letters. A missing escape would split a field or
        // change its value.
        const string email = "a+b&c=d%e@x.org";
        const string text = "1 & 2 = 3 + 4%\nnaïve ✌️ \"quoted\"\n?x=1&y=2";

        Sent sent = Send(fake, email, text);

        Assert.Equal(new[] { TessarineMessengerEvents.FeedbackSent }, sent.Heard);
        Assert.Equal(1, sent.Alerts);
        Assert.Contains(FeedbackForm.SentLine, sent.Logs);
        Assert.Empty(sent.Exceptions);
        // A success empties both fields and closes the popup.
        Assert.Equal(("", "", false), (sent.Email, sent.Feedback, sent.PopupOpen));
        IReadOnlyList<KeyValuePair<string, string>> fields = Assert.Single(feedback.Sent);
        // The order is checked on the list of keys, because the dictionary built next is used for
        // looking up values alone.
        Assert.Equal(new[] { "wid", "email", "feedback", "logs", "device_type", "game_id", "version", "locale" }, fields.Select(p => p.Key));
        Dictionary<string, string> byName = fields.ToDictionary(p => p.Key, p => p.Value);
        // 4242 is the Pid that StoredAccount puts into the stored account.
        Assert.Equal(("4242", email, text, "android", BuildSettings.DummyGameId, "1.0.0"),
            (byName["wid"], byName["email"], byName["feedback"], byName["device_type"], byName["game_id"], byName["version"]));
        Assert.Contains("before the send", byName["logs"]);
        Assert.False(string.IsNullOrEmpty(byName["locale"]));
        Assert.Equal(FeedbackForm.Path, fake.Requests.Last().Path);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a key and looks the answer up
    /// here. Each entry is a factory, which builds the answer when its case runs.
    /// </summary>
    private static readonly Dictionary<string, Func<FakeAnswer>> Faults = new()
    {
        ["4xx with an error"] = () => FakeAnswer.Json("{\"success\":false,\"error\":\"rate limited\"}", 429),
        ["4xx without JSON"] = () => FakeAnswer.Text("Bad Request", 400),
        ["5xx claiming success"] = () => FakeAnswer.Json(FakeFeedbackServices.SuccessBody, 500),
        ["5xx"] = () => FakeAnswer.Error(503),
        ["refused with an error"] = () => FakeAnswer.Json("{\"success\":false,\"error\":\"mailbox full\"}"),
        ["refused without an error"] = () => FakeAnswer.Json("{\"success\":false}"),
        ["no success member"] = () => FakeAnswer.Json("{\"error\":\"odd\"}"),
        ["success of the wrong kind"] = () => FakeAnswer.Json("{\"success\":\"yes\"}"),
        ["empty body"] = () => FakeAnswer.Text(""),
        ["garbage body"] = () => FakeAnswer.Garbage(FakeGarbage.Html),
        ["truncated body"] = () => FakeAnswer.Json(FakeFeedbackServices.SuccessBody).With(FakeFault.PartialThenAbort(5)),
        ["dropped connection"] = () => FakeAnswer.Json(FakeFeedbackServices.SuccessBody).With(FakeFault.Abort),
        ["delay past the timeout"] = () => FakeAnswer.Json(FakeFeedbackServices.SuccessBody).With(FakeFault.Hold),
        ["slow body"] = () => FakeAnswer.Json(FakeFeedbackServices.SuccessBody + new string(' ', 200)).With(FakeFault.Trickle(2, TimeSpan.FromMilliseconds(50))),
    };

    /// <summary>
    /// An error text in the JSON is logged even with status 429 or without a success member:
    /// {"error":"odd"} gives "Feedback failed with error: odd". A success body under status 500
    /// still counts as a failure.
    /// </summary>
    [Theory]
    [InlineData("4xx with an error", "Feedback failed with error: rate limited")]
    [InlineData("4xx without JSON", "Feedback failed with unknown error")]
    [InlineData("5xx claiming success", "Feedback failed with unknown error")]
    [InlineData("5xx", "Feedback failed with unknown error")]
    [InlineData("refused with an error", "Feedback failed with error: mailbox full")]
    [InlineData("refused without an error", "Feedback failed with unknown error")]
    [InlineData("no success member", "Feedback failed with error: odd")]
    [InlineData("success of the wrong kind", "Feedback failed with unknown error")]
    [InlineData("empty body", "Feedback failed with unknown error")]
    [InlineData("garbage body", "Feedback failed with unknown error")]
    [InlineData("truncated body", "Feedback failed with unknown error")]
    [InlineData("dropped connection", "Feedback failed with unknown error")]
    [InlineData("delay past the timeout", "Feedback failed with unknown error")]
    [InlineData("slow body", "Feedback failed with unknown error")]
    public void EveryFailedSendGivesOneFailureAlertAndItsErrorLineWithoutAnException(string fault, string line)
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        var feedback = new FakeFeedbackServices().Install(fake);
        feedback.Route.Then(Faults[fault](), FaultedAttempts);

        // The other faults end the request by themselves; these two need the manual clock moved
        // past the timeout.
        Sent sent = Send(fake, "player@example.org", "It froze.", pastTimeout: fault is "delay past the timeout" or "slow body");

        Assert.Equal(new[] { TessarineMessengerEvents.FeedbackFailed }, sent.Heard);
        Assert.Equal(1, sent.Alerts);
        // Single fails on no match and on a second one, so this also proves that the failure is
        // logged exactly once, and on an error line.
        Assert.Contains("ERROR", sent.Logs.Split('\n').Single(l => l.Contains("Feedback failed", StringComparison.Ordinal)), StringComparison.OrdinalIgnoreCase);
        Assert.Contains(line, sent.Logs);
        Assert.DoesNotContain(FeedbackForm.SentLine, sent.Logs);
        Assert.Empty(sent.Exceptions);
        // The fields are emptied after a failure too, so the typed text is not kept for another
        // try.
        Assert.Equal(("", ""), (sent.Email, sent.Feedback));
    }

    [Fact]
    public void AnEndpointWhoseCertificateNobodyTrustsGetsNothingAndTheSendFails()
    {
        using FakeMakerServices tls = FakeMakerServices.StartUntrustedTls();
        var feedback = new FakeFeedbackServices().Install(tls);

        Sent sent = Send(tls, "player@example.org", "It froze.");

        Assert.Equal(new[] { TessarineMessengerEvents.FeedbackFailed }, sent.Heard);
        // The connection is refused during the handshake, before the form's fields are sent, so
        // the fake records none.
        Assert.Empty(feedback.Sent);
        Assert.Contains(FeedbackForm.UnknownFailureLine, sent.Logs);
    }

    [Fact]
    public void ASendWhoseTaskFaultsStillEndsInOneFailureAlert()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        new FakeFeedbackServices().Install(fake);

        // The hook throws inside the web client, so the send ends in an exception instead of an
        // HTTP answer.
        Sent sent = Send(fake, "player@example.org", "It froze.",
            beforeSend: () => OperationServices.Instance.WebClient.RewriteHook = _ => throw new InvalidOperationException("broken hook"));

        Assert.Equal(new[] { TessarineMessengerEvents.FeedbackFailed }, sent.Heard);
        Assert.Equal(1, sent.Alerts);
        Assert.Contains(FeedbackForm.UnknownFailureLine, sent.Logs);
        // The exception must be turned into the failure answer and not surface as a logged
        // exception.
        Assert.Empty(sent.Exceptions);
    }

    [Theory]
    [InlineData("ann@example.org", true)]
    [InlineData("a.b-c+tag@sub.example.co.uk", true)]
    [InlineData("no at sign", false)]
    [InlineData("ann@", false)]
    [InlineData("Ann <ann@example.org>", false)]
    [InlineData("\"Ann\" ann@example.org", false)]
    [InlineData("ann@example.org, bob@example.org", false)]
    // Blanks a keyboard leaves around the address do not cost the player the reply.
    [InlineData(" ann@example.org", true)]
    [InlineData("ann@example.org ", true)]
    [InlineData("<ann@example.org>", true)]
    public void AnAddressTheParserRejectsOrWithADisplayNameBecomesThePlaceholder(string typed, bool kept)
    {
        using var h = new GameTestHost();
        Assert.Equal(kept ? typed : BuildSettings.Current.FeedbackPlaceholderEmail, FeedbackForm.EmailOrPlaceholder(typed));
    }

    /// <summary>
    /// On Android the market type decides, 0 giving "android" and 1 "amazon"; the IPhonePlayer
    /// platform with market type 0 gives "ios".
    /// </summary>
    [Theory]
    [InlineData(0, "Android", "android")]
    [InlineData(1, "Android", "amazon")]
    [InlineData(0, "IPhonePlayer", "ios")]
    public void TheDeviceTypeFollowsTheStoreAndThePlatform(int market, string platform, string type)
    {
        using var f = new ShellFixture();
        string folder = Path.Combine(f.Host.DataPath, "res");
        Directory.CreateDirectory(folder);
        // The market type is read through the host's text resources, so the file is written and
        // the resources are pointed at its folder before DeviceType is asked.
        File.WriteAllText(Path.Combine(folder, "buildConfig.json"), "{\"BuildVersion\":\"1\",\"MarketType\":" + market + "}");
        f.Host.Set(new TextResources(folder));
        AppFacts.Of(f.Host).Platform = platform;
        Assert.Equal(type, FeedbackForm.DeviceType(f.Host));
    }
}
