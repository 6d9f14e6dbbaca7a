/*
 * Checks what the feedback and share rows of the settings do, and the alerts that report a
 * feedback answer. Tests call the action or broadcast the message directly, step the clock by 0.3
 * s so the popup can settle, then read it through Alerts and Seen. StoredAccount has to run in the
 * fixture's setup callback, before the screens are built. The feedback form tests share it and
 * Alerts.
 */
using Brisle.Build;
using Brisle.Operations;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Tests.game.operations;
using Brisle.UI.Settings;
using Brisle.Utilities;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;

namespace Brisle.Tests.game.ui.Settings;

[Collection("KitStatics")]
public class SettingsActionsTests
{
    private static string T(string key) => Localization.Current.Get(key);

    /// <summary>The alerts now under the settings actions' rectangle.</summary>
    internal static List<AlertPopup> Alerts(ScreensFixture f) =>
        f.Screens.SettingsActions.Rect!.Transform.Children.Select(c => c.Owner.GetComponent<AlertPopup>())
            .Where(a => a != null && !a.IsDestroyed).Select(a => a!).ToList();

    // What a player sees of an alert: title, text, the submit and cancel buttons' texts when shown, the close button.
    internal static (string, string, string?, string?, bool) Seen(AlertPopup a) => (a._titleText!.Text, a._descriptionText!.Text,
        a._submitButton!.Owner.ActiveSelf ? a._submitText!.Text : null, a._cancelButton!.Owner.ActiveSelf ? a._cancelText!.Text : null,
        a._closeButton!.Owner.ActiveSelf);

    // An account kept from an earlier run, whose token is good for a year: the login takes it without the network.
    internal static void StoredAccount(ScreensFixture f)
    {
        // The expiry is counted from the fixture's manual clock, not from real time, so the token
        // stays valid however the test is stepped.
        DateTime expires = f.Clock.UtcNow.AddYears(1);
        OperationsPersistentStore.SetPlayerIdOperationData(new AccountCreated(new InstallCredentials(7, "secret"),
            new GameAccount(true, 1, null, new Pid(4242)), new WisToken("token", f.Clock.UtcNow, expires, null), null, null));
        // The object carries the tag from OperationServices and the IdentityManager, and is
        // created before the screens and their operations are built.
        SceneObject ops = f.Scene.CreateObject("MainOperations");
        ops.Tag = OperationServices.MainOperationsTag;
        ops.AddComponent<IdentityManager>();
    }

    /// <summary>
    /// The network is checked before the account: with both missing, the alert names the online
    /// condition.
    /// </summary>
    [Theory]
    [InlineData(true, true, null)]
    [InlineData(false, true, "FeedbackConditionPin")]
    [InlineData(true, false, "FeedbackConditionOnline")]
    [InlineData(false, false, "FeedbackConditionOnline")]
    public void TheFeedbackRowOpensTheFormOnlyWithAnAccountAndANetworkElseAnAlertNamesTheCondition(bool account, bool online, string? condition)
    {
        OwnThread.Run(() =>
        {
            using var f = new ScreensFixture(g => { if (account) StoredAccount(g); });
            // The network goes away only after the build, so start-up has run with the phone's
            // usual connection.
            if (!online) SimulatedPhone.Of(f.Host).Reachability = ReachabilityState.NotReachable;
            f.Screens.SettingsActions.OnFeedbackAction();
            f.Seconds(0.3f);

            // The form and the alert exclude each other: a null condition means that the popup is
            // open and no alert stands.
            Assert.Equal(condition == null, f.Screens.FeedbackPopup.Owner.ActiveSelf);
            if (condition == null)
            {
                Assert.Empty(Alerts(f));
                return;
            }
            AlertPopup alert = Assert.Single(Alerts(f));
            // This alert has no submit and no close button; its "OK" is the cancel button, which
            // is why that one is clicked below.
            Assert.Equal((T("Error"), T(condition), null, T("OK"), false), Seen(alert));
            // An alert that needs its answer lets the back key pass it by.
            f.PressBack();
            f.Seconds(0.3f);
            Assert.Single(Alerts(f));
            // After the back key has left the alert standing, its own button must still remove it.
            alert._cancelButton!.Click();
            f.Seconds(0.3f);
            Assert.Empty(Alerts(f));
        });
    }

    /// <summary>
    /// The two answers use different buttons for their "OK": success shows the cancel button and
    /// failure the submit button, never both.
    /// </summary>
    [Theory]
    [InlineData(TessarineMessengerEvents.FeedbackSent, "Thanks", "FeedbackResultSuccess", null, "OK")]
    [InlineData(TessarineMessengerEvents.FeedbackFailed, "Error", "FeedbackResultFailure", "OK", null)]
    public void AFeedbackAnswerShowsItsAlertOverTheScreenEvenWithTheSettingsClosed(string message, string title, string text, string? submit, string? cancel)
    {
        using var f = new ScreensFixture();
        Assert.False(f.Screens.Settings.IsOpen);
        // The answer is broadcast by hand, so neither a send nor an account is needed.
        TessarineMessenger.Broadcast(message);
        f.Seconds(0.3f);

        AlertPopup alert = Assert.Single(Alerts(f));
        Assert.Equal((T(title), T(text), submit == null ? null : T(submit), cancel == null ? null : T(cancel), false), Seen(alert));
        // Full opacity after 0.3 s shows that the alert does not inherit the hidden state of the
        // closed settings panel.
        Assert.Equal(1f, alert.GetComponent<CanvasGroup>()!.Alpha);
        // The parent covers the canvas and stays put while the panel is parked off screen.
        UiRect parent = f.Screens.SettingsActions.Rect!;
        Assert.Equal(f.Screens.Settings.CanvasRect!.Rect, parent.Rect);
        (submit != null ? alert._submitButton! : alert._cancelButton!).Click();
        f.Seconds(0.3f);
        Assert.Empty(Alerts(f));
    }

    [Fact]
    public void TheShareRowSharesTheFixedTextAndLinkAsPlainTextThroughTheTitledChooser()
    {
        using var f = new ScreensFixture();
        f.Screens.SettingsActions.OnShareAction();
        BuildSettings settings = BuildSettings.Current;
        // Single also proves that one tap makes one request.
        ShareRequest request = Assert.Single(ShareSheet.For(f.Scene).Requests);
        // The link is part of the shared text, while the title travels separately for the chooser.
        Assert.Equal(new ShareRequest("Check out #1 Brisle game \u270C\uFE0F " + settings.ShareLink, "text/plain", null, null, settings.ShareTitle), request);
    }
}
