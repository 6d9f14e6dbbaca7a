/*
 * Brings up the forced-update alert and the mandatory terms popup in real windows through
 * ScreensScreenshotTests.Shoot. The alert is triggered by swapping in UpdateAnswer and
 * broadcasting that experiments are available; the mandatory popup comes from preferences that
 * Pending writes into the host. One test checks placement and picture size in the device profiles,
 * the other answers the popup with injected pointer events and reads back what was opened and
 * stored.
 */
using System.Numerics;
using Brisle.Operations;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Input;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SceneSetup;
using Brisle.UI.Settings;
using Brisle.Utilities;
using Keys = Brisle.Utilities.TessarinePreferenceKeys;

namespace Brisle.Desktop.Tests;

/// <summary>
/// The forced-update alert and the mandatory terms popup in real windows of the phone, notch and tablet
/// profiles, written under "brisle-shots" for a person to look at; and the mandatory popup answered by taps.
/// </summary>
public class PopupWindowTests
{
    /// <summary>
    /// Enables just the forced update, with a minimum version of 999999 meant to exceed the running
    /// build, and marks it immediate. Other variables yield null.
    /// </summary>
    private sealed class UpdateAnswer : IKelExperimentSource
    {
        public bool IsExperimentsAvailable() => true;
        public bool IsExperimentEnabled(string experimentName) => experimentName == KelExperiments.AndroidForceUpdate;
        public string? GetVariableValueForExperiment(string experimentName, string variable) =>
            variable switch { "minVersion" => "999999", "immediate" => "true", _ => null };
    }

    /// <summary>
    /// Passed to Shoot as its host callback, so the waiting flag and the versions, 3 for the terms
    /// and 2 for the privacy policy, are there without any server answer.
    /// </summary>
    private static void Pending(HostContext host)
    {
        host.Preferences.SetInt(Keys.MandatoryTosPPWaiting, 1);
        host.Preferences.SetInt(Keys.MandatoryTosPPWaitingTosVersion, 3);
        host.Preferences.SetInt(Keys.MandatoryTosPPWaitingPpVersion, 2);
    }

    /// <summary>
    /// The template is itself a MandatoryTosPpPopup and has to be excluded. Single then fails when
    /// the popup is missing or shown twice.
    /// </summary>
    private static MandatoryTosPpPopup Shown(Scene scene, ScreensSceneFactory.Screens s) =>
        scene.FindComponents<MandatoryTosPpPopup>().Single(p => p != s.MandatoryTemplate);

    [Fact]
    public void TheAlertAndTheMandatoryPopupInThePhoneNotchAndTabletProfiles()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        Directory.CreateDirectory(ScreensScreenshotTests.ShotFolder);
        foreach (DeviceProfile profile in DeviceProfile.All)
        {
            string alert = ScreensScreenshotTests.Shoot(profile, $"popups-{profile.Name}-alert", (scene, s) =>
            {
                // Must be set before the broadcast, whose listener asks this source for its
                // answer.
                s.ForceUpdate.Experiments = () => new UpdateAnswer();
                TessarineMessenger.Broadcast(TessarineMessengerEvents.ExperimentsAvailable);
                ScreensScreenshotTests.Settle(scene);
                AlertPopup shown = scene.FindComponents<AlertPopup>().Single(a => a != s.AlertTemplate);
                // Full opacity after settling shows that the fade-in has finished, so the picture
                // does not catch it halfway.
                Assert.Equal(1f, shown.GetComponent<CanvasGroup>()!.Alpha);
                AssertOnScreen(scene, shown._submitButton!);
            });
            string mandatory = ScreensScreenshotTests.Shoot(profile, $"popups-{profile.Name}-mandatory", (scene, s) =>
            {
                ScreensScreenshotTests.Settle(scene);
                MandatoryTosPpPopup shown = Shown(scene, s);
                AssertOnScreen(scene, shown._acceptButton!);
                AssertOnScreen(scene, shown._tosButton!);
            }, Pending);
            foreach (string path in new[] { alert, mandatory })
                Assert.Equal((profile.WindowWidth, profile.WindowHeight), (PngImage.Load(path).Width, PngImage.Load(path).Height));
        }
    }

    [Fact]
    public void TapsOnALinkThenOnAcceptOpenTheLinkFadeThePopupAndStoreTheAcceptance()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        Directory.CreateDirectory(ScreensScreenshotTests.ShotFolder);
        var opened = new List<string>();
        // Starts at -1, which is neither the preference's default of 0 nor the expected 1, so the
        // final check cannot pass unless the callback has stored a value.
        int accepted = -1;
        string expected = "";
        ScreensScreenshotTests.Shoot(DeviceProfile.Phone, "popups-phone-accepted", (scene, s) =>
        {
            // Records the link instead of launching a process; the address is the first argument.
            LinkOpener.Of(scene.Host).Start = info => opened.Add(info.ArgumentList[0]);
            ScreensScreenshotTests.Settle(scene);
            MandatoryTosPpPopup popup = Shown(scene, s);
            Tap(scene, popup._ppButton!);
            Tap(scene, popup._acceptButton!);
            // Right after the tap the popup is still active because it fades out first; only after
            // settling is it switched off.
            Assert.True(popup.Owner.ActiveSelf);
            ScreensScreenshotTests.Settle(scene);
            Assert.False(popup.Owner.ActiveSelf);
            accepted = scene.Host.Preferences.GetInt(Keys.AcceptedTosPP, 0);
            expected = TosPpManager.PrivacyPolicyUrl;
        }, Pending);
        // Compares the whole list, so the link must open once and the tap on accept must open
        // nothing.
        Assert.Equal(new[] { expected }, opened);
        Assert.Equal(1, accepted);
    }

    private static Vector2 Centre(UiButton button) => button.GetComponent<UiRect>()!.WorldBox.Center;

    /// <summary>
    /// The button's box is compared with the screen size directly, edges included, so a button cut
    /// off at any side fails.
    /// </summary>
    private static void AssertOnScreen(Scene scene, UiButton button)
    {
        Box box = button.GetComponent<UiRect>()!.WorldBox;
        Assert.InRange(box.XMin, 0, scene.Screen.Width);
        Assert.InRange(box.XMax, 0, scene.Screen.Width);
        Assert.InRange(box.YMin, 0, scene.Screen.Height);
        Assert.InRange(box.YMax, 0, scene.Screen.Height);
    }

    /// <summary>
    /// The centre is taken once, so press and release hit the same point even if the button moves.
    /// Two frames after each event let the input system handle the press before the release
    /// arrives, and let the click take effect before returning.
    /// </summary>
    private static void Tap(Scene scene, UiButton button)
    {
        Vector2 p = Centre(button);
        InputSystem input = InputSystem.Of(scene);
        input.InjectPointer(PointerAction.Press, p.X, p.Y);
        scene.StepFrames(2);
        input.InjectPointer(PointerAction.Release, p.X, p.Y);
        scene.StepFrames(2);
    }
}
