/*
 * Tests privacy requests and account-status popups against fake services that stand in for the
 * server. StartFake comes first and any failure, PIN or account status is set on the fakes before
 * LegalOnline starts the game, because login and the first PIN request read them. Answers arrive
 * over stepped frames, so the tests wait with StepUntil on a visible result or a request count and
 * then step a little longer. Links are never really opened; LegalStart collects them in Opened.
 */
using System.Globalization;
using Brisle.Fakes;
using Brisle.Platform.UI.Text;
using Brisle.Tests.game.operations;
using Brisle.UI.Settings;

namespace Brisle.Tests.game.ui.Legal;

/// <summary>The data request and the CCPA page through the legal menu, and the account-status popups, against the fake.</summary>
[Collection("KitStatics")]
public class PrivacyRequestTests
{
    /// <summary>
    /// Formatted with the invariant culture, because this text is compared with the ID in links and
    /// labels.
    /// </summary>
    private static readonly string Player = FakeAccountServices.FirstPlayerId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The catch-all gives an empty 200 envelope, so requests a test does not care about still
    /// succeed, and the two installed services answer for accounts and compliance. The caller owns
    /// the returned fake and must dispose it.
    /// </summary>
    private static FakeMakerServices StartFake(out FakeAccountServices accounts, out FakeComplianceServices compliance)
    {
        FakeMakerServices fake = FakeMakerServices.Start();
        fake.OnPrefix("*", "/").Default(FakeAnswer.Envelope(200, "{}"));
        accounts = new FakeAccountServices().Install(fake);
        compliance = new FakeComplianceServices().Install(fake);
        return fake;
    }

    /// <summary>
    /// The first flag picks the tapped row, the second whether the server gives a PIN. With a PIN,
    /// the data request shows its popup and the CCPA row opens a page; without one, both rows end
    /// in the same alert.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void ARowAsksForThePinAndItsAnswerOpensTheDataRequestOrTheCcpaPageOrTheErrorAlert(bool dataRequest, bool pinServed)
    {
        using FakeMakerServices fake = StartFake(out _, out FakeComplianceServices compliance);
        // Queued before the game starts. It meets the PIN request because nothing asks the
        // compliance service earlier, which the zero count after the tap confirms.
        if (!pinServed) compliance.FailNext(500, "compliance down");
        OwnThread.Run(() =>
        {
            // A player in California: the CCPA row shows.
            using var g = new LegalOnline(fake, f => f.Host.Preferences.SetInt(Operations.CCPAHelper.ccpaKey, (int)Operations.CCPAStatus.CCPAInCaNoStatus));
            LegalStart s = g.Start;
            LegalPopup menu = s.OpenLegal();
            (dataRequest ? menu._pdrButton : menu._ccpaButton)!.Click();
            // The tap alone sends nothing: the request goes out only as the menu fades.
            Assert.Equal(0, g.Requests(FakeComplianceServices.Prefix));
            s.F.Seconds(0.25f);
            Assert.True(menu.IsDestroyed);
            // Waits for the request and for one of its three possible outcomes, a popup, an alert
            // or an opened link, so the same wait serves all four cases.
            g.StepUntil(() => g.Requests(FakeComplianceServices.Prefix) == 1 && (s.CountShown<PdrPopup>(s.Actions._pdrPopupTemplate) > 0
                || s.CountShown<AlertPopup>(s.Actions._alertTemplate) > 0 || s.Opened.Count > 0));
            // The extra time lets a wrong second popup or alert appear before they are counted.
            s.F.Seconds(0.3f);

            string? pin = compliance.PinOf(LegalOnline.AppId, FakeAccountServices.FirstPlayerId);
            int popups = s.CountShown<PdrPopup>(s.Actions._pdrPopupTemplate);
            int alerts = s.CountShown<AlertPopup>(s.Actions._alertTemplate);
            // With a PIN the data request gives (1, 0) and the CCPA row (0, 0), since its page
            // opens outside the game. Without a PIN both rows give (0, 1).
            Assert.Equal((dataRequest && pinServed ? 1 : 0, pinServed ? 0 : 1), (popups, alerts));
            if (!pinServed)
            {
                AlertPopup alert = s.Shown<AlertPopup>(s.Actions._alertTemplate);
                // The last two values are the submit and cancel buttons: the alert offers cancel
                // only, and the close button is off as well.
                Assert.Equal(("Error", "Your PIN could not be fetched. Please check your connection and try again.", false, true),
                    (alert._titleText!.Text, alert._descriptionText!.Text, alert._submitButton!.Owner.ActiveSelf, alert._cancelButton!.Owner.ActiveSelf));
                Assert.False(alert._closeButton!.Owner.ActiveSelf);
                Assert.Empty(s.Opened);
                return;
            }
            Assert.NotNull(pin);
            if (!dataRequest)
            {
                string ccpa = Assert.Single(s.Opened);
                // Only the end of the link is compared, which leaves the server's address open.
                // The CCPA page differs from the data request page by the "/ccpa" before the
                // query.
                Assert.EndsWith($"/portal/#/app/{LegalOnline.AppId}/player/{Player}/ccpa?playerPin={pin}", ccpa);
                return;
            }
            PdrPopup popup = s.Shown<PdrPopup>(s.Actions._pdrPopupTemplate);
            Assert.Equal(("<b>Welkor ID:</b> " + Player, "<b>PIN:</b> " + pin), (popup._playerText!.Text, popup._pinText!.Text));
            Assert.Equal(("Personal Data Request", "Customer Service", "Cancel"), (popup._titleText!.Text, popup._supportText!.Text, popup._cancelText!.Text));
            popup._requestButton!.Click();
            popup._supportButton!.Click();
            Assert.Equal(2, s.Opened.Count);
            Assert.EndsWith($"/portal/#/app/{LegalOnline.AppId}/player/{Player}?playerPin={pin}", s.Opened[0]);
            Assert.EndsWith("/support", s.Opened[1]);

            // The PIN is kept: a second request shows the popup again without asking.
            popup._cancelButton!.Click();
            s.F.Seconds(0.3f);
            // No StepUntil here, as no request is expected. The 0.6 s cover the menu's fade and
            // the popup's showing, and the request count must still be 1.
            s.OpenLegal()._pdrButton!.Click();
            s.F.Seconds(0.6f);
            Assert.Equal(1, s.CountShown<PdrPopup>(s.Actions._pdrPopupTemplate));
            Assert.Equal(1, g.Requests(FakeComplianceServices.Prefix));
        });
    }

    /// <summary>
    /// The PIN label is rich text, so a PIN holding tags must be shown as plain characters and not
    /// restyle the label or add a link.
    /// </summary>
    [Fact]
    public void APinFromTheServerWithMarkupShowsAsItStands()
    {
        // Holds a size tag that would enlarge the text and a link tag that would add a link, so
        // either one taking effect is caught below.
        const string hostile = "<size=200>9</size><link=x>1";
        using FakeMakerServices fake = StartFake(out _, out FakeComplianceServices compliance);
        // The doubled braces of the interpolated string become single ones, so the body is a JSON
        // object whose pin is the tagged text.
        compliance.OmitPinNext($"{{\"pin\":\"{hostile}\"}}");
        OwnThread.Run(() =>
        {
            using var g = new LegalOnline(fake);
            LegalStart s = g.Start;
            s.OpenLegal()._pdrButton!.Click();
            s.F.Seconds(0.25f);
            g.StepUntil(() => s.CountShown<PdrPopup>(s.Actions._pdrPopupTemplate) == 1);
            PdrPopup popup = s.Shown<PdrPopup>(s.Actions._pdrPopupTemplate);
            // Parsed with rich text on at a base size of 30. The label's own bold tags vanish,
            // leaving "PIN: ", while the PIN's tags must come out character by character.
            RichTextParser.Result shown = RichTextParser.Parse(popup._pinText!.Text, 30, rich: true);
            Assert.Equal("PIN: " + hostile, string.Concat(shown.Chars.Select(c => c.Char)));
            Assert.Empty(shown.LinkIds);
            Assert.All(shown.Chars, c => Assert.Equal(30f, c.Style.Size));
        });
    }

    /// <summary>
    /// Status, compliance type and the expected popup's type name, null for none. The type matters
    /// only for "delete", and only as exactly "COPPA": "coppa", an empty text and null all give the
    /// GDPR popup, and "pending_delete" ignores it.
    /// </summary>
    public static TheoryData<string, string?, string?> Statuses => new()
    {
        { "suspend", "GDPR", nameof(GdprSuspendedPopup) },
        { "pending_delete", "GDPR", nameof(GdprPendingPopup) },
        { "delete", "GDPR", nameof(GdprDeletedPopup) },
        { "delete", "", nameof(GdprDeletedPopup) },
        { "delete", null, nameof(GdprDeletedPopup) },
        { "delete", "COPPA", nameof(CoppaDeletedPopup) },
        { "delete", "coppa", nameof(GdprDeletedPopup) },
        { "pending_delete", "COPPA", nameof(GdprPendingPopup) },
        { "none", "GDPR", null },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void TheStatusAfterLoginPicksItsPopupByStatusAndComplianceType(string status, string? complianceType, string? expected)
    {
        using FakeMakerServices fake = StartFake(out FakeAccountServices accounts, out _);
        // Set before the game starts, because the status is read after the login that the start
        // makes.
        LegalOnline.SetStatus(accounts, FakeAccountServices.FirstPlayerId, status, complianceType);
        OwnThread.Run(() =>
        {
            using var g = new LegalOnline(fake);
            g.F.Seconds(0.3f);
            // The templates are GdprStatusPopup components in the same scene, so they are taken
            // out by owner to leave only the copies shown to the player.
            var templates = new[]
            {
                g.Start.Actions._gdprSuspendedPopupTemplate, g.Start.Actions._gdprPendingPopupTemplate,
                g.Start.Actions._gdprDeletedPopupTemplate, g.Start.Actions._coppaDeletedPopupTemplate,
            };
            List<GdprStatusPopup> shown = g.F.Scene.FindComponents<GdprStatusPopup>().Where(p => !templates.Contains(p.Owner)).ToList();
            // Comparing whole lists demands exactly one popup of the expected type, or none at
            // all.
            Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, shown.Select(p => p.GetType().Name));
            if (expected == null) return;
            GdprActions actions = shown[0].GetComponent<GdprActions>()!;
            if (expected != nameof(CoppaDeletedPopup)) Assert.Equal("<b>Welkor ID:</b> " + Player, actions._accountText!.Text);
            Assert.Same(g.Start.Popups(), shown[0].Transform.Parent);
            if (expected == nameof(GdprPendingPopup))
            {
                actions._checkStatusButton!.Click();
                g.StepUntil(() => g.Start.Opened.Count == 1);
                Assert.EndsWith($"/player/{Player}?playerPin={g.Gdpr.GdprPin}", g.Start.Opened[0]);
                // An empty PIN would also satisfy the link check above, so it is ruled out here.
                Assert.NotEmpty(g.Gdpr.GdprPin);
            }

            // A resume checks again; the popup on screen is not stacked a second time.
            int checks = g.StatusChecks;
            g.Gdpr.CheckStatus();
            // Without this wait the single-popup check would pass before the second status check
            // was even sent.
            g.StepUntil(() => g.StatusChecks > checks);
            Assert.Single(g.F.Scene.FindComponents<GdprStatusPopup>(), p => !templates.Contains(p.Owner));
        });
    }

    /// <summary>
    /// Covers the deleted-account popup: back does not dismiss it, customer service opens the
    /// support page, and Ok wipes the stored data and logs in as a new player.
    /// </summary>
    [Fact]
    public void TheStatusPopupsButtonsOpenTheirPagesAndOkOnADeletedAccountStartsANewOne()
    {
        using FakeMakerServices fake = StartFake(out FakeAccountServices accounts, out FakeComplianceServices compliance);
        LegalOnline.SetStatus(accounts, FakeAccountServices.FirstPlayerId, "delete", "GDPR");
        OwnThread.Run(() =>
        {
            using var g = new LegalOnline(fake);
            LegalStart s = g.Start;
            s.F.Seconds(0.3f);
            GdprDeletedPopup popup = s.Shown<GdprDeletedPopup>(s.Actions._gdprDeletedPopupTemplate);
            Assert.Equal(("Your Data Was Deleted", "Customer Service", "Ok"), (popup._titleText!.Text, popup._firstButtonText!.Text, popup._secondButtonText!.Text));
            GdprActions actions = popup.GetComponent<GdprActions>()!;
            s.F.PressBack();
            Assert.True(popup.Owner.ActiveSelf);

            actions._customerServiceButton!.Click();
            Assert.EndsWith("/support", Assert.Single(s.Opened));
            // A marker in the preferences: its absence at the end shows that Ok cleared the stored
            // data.
            s.F.Host.Preferences.SetInt("SeedNumber", 77);
            int logins = g.Logins;
            // Two taps in the same frame must lead to one new login, which the count of logins + 1
            // checks.
            actions._deleteUserDataButton!.Click();
            actions._deleteUserDataButton!.Click();
            g.StepUntil(() => g.Logins > logins);
            s.F.Seconds(0.3f);
            Assert.Equal(logins + 1, g.Logins);
            Assert.True(popup.IsDestroyed);
            Assert.False(s.F.Host.Preferences.HasKey("SeedNumber"));
            // The new login must bring another player ID. The deleted status was set for the first
            // player only, so no popup may follow.
            Assert.NotEqual(Player, g.Gdpr.GdprWid);
            Assert.Equal(0, s.CountShown<GdprDeletedPopup>(s.Actions._gdprDeletedPopupTemplate));
        });
    }
}
