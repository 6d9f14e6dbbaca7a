/*
 * Follows the mandatory terms popup from a waiting flag in the preferences to a stored acceptance.
 * The flag and versions are written before the game is built, so the popup comes up at start; the
 * test then presses back, opens both links and accepts. The popup must survive everything but the
 * accept button, which fades it out, moves the versions and lets the banner return.
 */
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.UI.Settings;
using Brisle.Utilities;
using Keys = Brisle.Utilities.TessarinePreferenceKeys;

using Brisle.Tests.game.operations;

namespace Brisle.Tests.game.ui.Popups;

public class MandatoryTosPpPopupTests
{
    [Fact]
    public void APendingPopupShowsAtStartTheBackKeyLeavesItItsLinksOpenAndAcceptFadesItOut()
    {
        OwnThread.Run(() =>
        {
            using var f = new ScreensFixture(beforeBuild: g =>
            {
                g.Host.Preferences.SetInt(Keys.MandatoryTosPPWaiting, 1);
                // The two versions differ so that swapping them would show in the stored result.
                g.Host.Preferences.SetInt(Keys.MandatoryTosPPWaitingTosVersion, 3);
                g.Host.Preferences.SetInt(Keys.MandatoryTosPPWaitingPpVersion, 2);
            });
            LinkOpener links = LinkOpener.Of(f.Host);
            var started = new List<string>();
            // Records the first argument, the address, in place of starting a process.
            links.Start = info => started.Add(info.ArgumentList[0]);
            // The hide message is still to come at this point, so the listeners must be added
            // before time advances.
            List<string> heard = f.Hear(TessarineMessengerEvents.ShouldHideBannerAd, TessarineMessengerEvents.ShouldShowBannerAd, TessarineMessengerEvents.TosPPAccepted);

            TosPpManager manager = OperationServices.Instance.TosPpManager;
            // The template is a popup of the same type in the same scene and has to be left out;
            // Single also fails if two copies were shown.
            MandatoryTosPpPopup popup = f.Scene.FindComponents<MandatoryTosPpPopup>().Single(p => p != f.Screens.MandatoryTemplate);
            Assert.Same(f.Screens.Popups.Transform, popup.Transform.Parent);
            f.Seconds(0.3f);
            Assert.Equal(1f, popup.GetComponent<CanvasGroup>()!.Alpha);
            Assert.Equal(("Privacy", "<u>Terms of Service", "<u>Privacy Policy", "Accept"),
                (popup._titleText!.Text, popup._tosText!.Text, popup._ppText!.Text, popup._acceptText!.Text));

            f.PressBack();
            popup._tosButton!.Click();
            popup._ppButton!.Click();
            Assert.Equal(new[] { TosPpManager.TermsOfServiceUrl, TosPpManager.PrivacyPolicyUrl }, started);
            Assert.True(popup.Owner.ActiveSelf);

            popup._acceptButton!.Click();
            // Accepting only starts the fade, so the popup is still active here and gone 0.25
            // seconds later.
            Assert.True(popup.Owner.ActiveSelf);
            f.Seconds(0.25f);
            Assert.False(popup.Owner.ActiveSelf);
            Assert.True(manager.AcceptedTosPp);
            Assert.Equal((1, 3, 2, 0), (f.Host.Preferences.GetInt(Keys.AcceptedTosPP, 0), f.Host.Preferences.GetInt(Keys.AcceptedExperimentTosVersion, 0),
                f.Host.Preferences.GetInt(Keys.AcceptedExperimentPpVersion, 0), f.Host.Preferences.GetInt(Keys.MandatoryTosPPWaiting, 0)));
            Assert.Equal(new[] { TessarineMessengerEvents.ShouldHideBannerAd, TessarineMessengerEvents.TosPPAccepted, TessarineMessengerEvents.ShouldShowBannerAd }, heard);
        });
    }
}
