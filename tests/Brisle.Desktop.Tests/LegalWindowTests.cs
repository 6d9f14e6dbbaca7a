/*
 * Drives the legal screens through ScreensScreenshotTests.Shoot for the device profiles: a
 * callback gets the live scene, opens a popup, lets it settle and asserts on it, and the returned
 * picture is then checked for the profile's window size. The first test feeds experiment results
 * in through AnswerExperiments. The second points the host at local fake servers, so it has to
 * wait for socket answers with WaitFor. Shown tells the live popup from its template, and
 * AssertOnScreen checks where a control lies. Values needed after a shot leave the callback
 * through captured locals.
 */
using Brisle.Build;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Operations.GDPR;
using Brisle.Platform.Web;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.UI;
using Brisle.UI.SceneSetup;
using Brisle.UI.Settings;
using Welkor.Wdk.Services.Kel;

namespace Brisle.Desktop.Tests;

/// <summary>
/// The legal screens in real windows of the phone, notch and tablet profiles, written under "brisle-shots" for a
/// person to look at: the new-game menu's notice with the settings button's badge, the legal menu with its badges,
/// and, against the fake services, the data-request popup and a status popup.
/// </summary>
public class LegalWindowTests
{
    // An optional terms update to versions 4 and 5, and a player in California without a choice yet.
    internal static void AnswerExperiments(Scene scene)
    {
        // Needs a scene whose start-up has already set MainManager, so it is called from inside a
        // Shoot callback.
        KelManager kel = KelManager.MainManager!;
        var answer = new Dictionary<string, KelAssignmentResult>
        {
            [KelExperiments.TosPp] = new(KelExperiments.TosPp, "Variant1", new Dictionary<string, string> { ["mandatory"] = "false", ["tos_version"] = "4", ["pp_version"] = "5" }, null),
            [KelExperiments.CCPAOptStatus] = new(KelExperiments.CCPAOptStatus, CCPAHelper.ccpaInCaNoStatus, new Dictionary<string, string>(), null),
        };
        // The replaced Request returns a finished task, so no server is involved. It must be in
        // place before RequestExperiments, and the two frames afterwards let the scene take up the
        // results before a caller looks at badges.
        kel.Request = (_, _, _) => Task.FromResult(new AssignmentsResult(answer));
        kel.RequestExperiments();
        scene.StepFrames(2);
    }

    [Fact]
    public void TheNoticeAndTheLegalMenuWithBadgesInEveryProfile()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        Directory.CreateDirectory(ScreensScreenshotTests.ShotFolder);
        foreach (DeviceProfile profile in DeviceProfile.All)
        {
            // Captured by the callback and asserted only after both shots, so a missing badge
            // still leaves the pictures to look at.
            bool settingsBadge = false;
            string notice = ScreensScreenshotTests.Shoot(profile, $"legal-{profile.Name}-notice", (scene, s) =>
            {
                AnswerExperiments(scene);
                // Read before the menu opens, while the scene is still in the state the experiment
                // answer left it in.
                settingsBadge = scene.FindComponents<SettingsWarningView>().Single().BadgeShown;
                s.Menu.Open();
                ScreensScreenshotTests.Settle(scene);
                AssertOnScreen(scene, s.Menu.InfoPanel!.GetComponent<UiRect>()!);
            });
            string menu = ScreensScreenshotTests.Shoot(profile, $"legal-{profile.Name}-menu", (scene, s) =>
            {
                // This shot has a scene of its own, so the answers given for the notice have to be
                // given again.
                AnswerExperiments(scene);
                s.Actions.OpenSettings();
                ScreensScreenshotTests.Settle(scene);
                s.SettingsActions.OnLegalAction();
                ScreensScreenshotTests.Settle(scene);
                LegalPopup popup = Shown<LegalPopup>(scene, s.SettingsActions._legalPopupTemplate);
                // Optional update versions 4 and 5 must light the terms and privacy badges, and
                // the Californian status without a choice must bring up the CCPA row. Comparing
                // one tuple shows all three flags in a single failure message.
                Assert.Equal((true, true, true), (popup.TosBadgeShown, popup.PpBadgeShown, popup.CcpaRowShown));
                AssertOnScreen(scene, popup._ccpaButton!.GetComponent<UiRect>()!);
            });
            Assert.True(settingsBadge);
            foreach (string path in new[] { notice, menu })
                Assert.Equal((profile.WindowWidth, profile.WindowHeight), (PngImage.Load(path).Width, PngImage.Load(path).Height));
        }
    }

    [Fact]
    public void TheDataRequestPopupAndAStatusPopupInEveryProfile()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        Directory.CreateDirectory(ScreensScreenshotTests.ShotFolder);
        foreach (DeviceProfile profile in DeviceProfile.All)
        {
            using FakeMakerServices fake = FakeMakerServices.Start();
            CannedAnswers.Install(fake);
            string? pin = null;
            string pdr = ScreensScreenshotTests.Shoot(profile, $"legal-{profile.Name}-pdr", (scene, s) =>
            {
                // The player id comes from the fake over a socket. The data request is made only
                // once the id has left NoPlayerId.
                WaitFor(scene, () => IdentityManager.MainManager!.PlayerId != AppSettings.NoPlayerId);
                s.Actions.OpenSettings();
                ScreensScreenshotTests.Settle(scene);
                s.SettingsActions.OnPdrAction();
                // The template carries a PdrPopup too, so its owner is left out; otherwise the
                // wait could end before the real popup exists.
                WaitFor(scene, () => scene.FindComponents<PdrPopup>().Any(p => p.Owner != s.SettingsActions._pdrPopupTemplate));
                ScreensScreenshotTests.Settle(scene);
                PdrPopup popup = Shown<PdrPopup>(scene, s.SettingsActions._pdrPopupTemplate);
                AssertOnScreen(scene, popup._cancelButton!.GetComponent<UiRect>()!);
                // Copied out here because the manager belongs to the running scene, while the
                // check follows after Shoot has returned.
                pin = GDPRManager.Instance!.GdprPin;
            }, host => host.Set(new ServiceEndpoint(fake.BaseUrl)));
            Assert.False(string.IsNullOrEmpty(pin));

            using FakeMakerServices statusFake = FakeMakerServices.Start();
            // A catch-all answer for paths that get no specific one; the account services are
            // installed on the same fake after it.
            statusFake.OnPrefix("*", "/").Default(FakeAnswer.Envelope(200, "{}"));
            var accounts = new FakeAccountServices().Install(statusFake);
            // Both app ids get the pending deletion, so the popup does not depend on which of the
            // two the build sends.
            foreach (string app in new[] { BuildSettings.DummyAppId, BuildSettings.DummyAppIdDev })
                accounts.SetDataRightsStatus(FakeAccountServices.FirstPlayerId, app, "pending_delete", "GDPR");
            string status = ScreensScreenshotTests.Shoot(profile, $"legal-{profile.Name}-status", (scene, s) =>
            {
                // Nothing is tapped here: the status popup has to come up by itself from the
                // status the fake reports.
                WaitFor(scene, () => scene.FindComponents<GdprPendingPopup>().Any(p => p.Owner != s.SettingsActions._gdprPendingPopupTemplate));
                ScreensScreenshotTests.Settle(scene);
                GdprActions actions = Shown<GdprActions>(scene, s.SettingsActions._gdprPendingPopupTemplate);
                AssertOnScreen(scene, actions._checkStatusButton!.GetComponent<UiRect>()!);
            }, host => host.Set(new ServiceEndpoint(statusFake.BaseUrl)));
            foreach (string path in new[] { pdr, status })
                Assert.Equal((profile.WindowWidth, profile.WindowHeight), (PngImage.Load(path).Width, PngImage.Load(path).Height));
        }
    }

    /// <summary>Steps frames without game time while the fake's sockets answer, at most 20 s.</summary>
    internal static void WaitFor(Scene scene, Func<bool> done)
    {
        // The limit is wall-clock time, because the steps below add no game time that could be
        // counted.
        DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done() && DateTime.UtcNow < until)
        {
            // A zero step runs the frame's work without advancing animations or timers, and the
            // short sleep leaves the processor to the threads serving the sockets.
            scene.Step(0f);
            Thread.Sleep(1);
        }
        // Asks once more, so an answer that arrives just as the time runs out still counts.
        Assert.True(done(), "the fake's answer did not arrive in time");
    }

    /// <summary>
    /// Single makes this an assertion as well: it throws when no live popup exists and when two do.
    /// A null template excludes nothing that has an owner.
    /// </summary>
    internal static T Shown<T>(Scene scene, SceneObject? template) where T : Component =>
        scene.FindComponents<T>().Single(c => c.Owner != template && !c.IsDestroyed);

    /// <summary>
    /// All four edges must lie within the screen, borders included, so a control that is only
    /// partly visible fails.
    /// </summary>
    internal static void AssertOnScreen(Scene scene, UiRect rect)
    {
        Box box = rect.WorldBox;
        Assert.InRange(box.XMin, 0, scene.Screen.Width);
        Assert.InRange(box.XMax, 0, scene.Screen.Width);
        Assert.InRange(box.YMin, 0, scene.Screen.Height);
        Assert.InRange(box.YMax, 0, scene.Screen.Height);
    }
}
