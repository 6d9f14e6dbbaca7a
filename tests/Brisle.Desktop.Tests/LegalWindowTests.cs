using Brisle.Operations;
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
/// person to look at: the new-game menu's notice with the settings button's badge, and the legal menu with its badges.
/// </summary>
public class LegalWindowTests
{
    // An optional terms update to versions 4 and 5, and a player in California without a choice yet.
    internal static void AnswerExperiments(Scene scene)
    {
        KelManager kel = KelManager.MainManager!;
        var answer = new Dictionary<string, KelAssignmentResult>
        {
            [KelExperiments.TosPp] = new(KelExperiments.TosPp, "Variant1", new Dictionary<string, string> { ["mandatory"] = "false", ["tos_version"] = "4", ["pp_version"] = "5" }, null),
            [KelExperiments.CCPAOptStatus] = new(KelExperiments.CCPAOptStatus, CCPAHelper.ccpaInCaNoStatus, new Dictionary<string, string>(), null),
        };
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
            bool settingsBadge = false;
            string notice = ScreensScreenshotTests.Shoot(profile, $"legal-{profile.Name}-notice", (scene, s) =>
            {
                AnswerExperiments(scene);
                settingsBadge = scene.FindComponents<SettingsWarningView>().Single().BadgeShown;
                s.Menu.Open();
                ScreensScreenshotTests.Settle(scene);
                AssertOnScreen(scene, s.Menu.InfoPanel!.GetComponent<UiRect>()!);
            });
            string menu = ScreensScreenshotTests.Shoot(profile, $"legal-{profile.Name}-menu", (scene, s) =>
            {
                AnswerExperiments(scene);
                s.Actions.OpenSettings();
                ScreensScreenshotTests.Settle(scene);
                s.SettingsActions.OnLegalAction();
                ScreensScreenshotTests.Settle(scene);
                LegalPopup popup = Shown<LegalPopup>(scene, s.SettingsActions._legalPopupTemplate);
                Assert.Equal((true, true, true), (popup.TosBadgeShown, popup.PpBadgeShown, popup.CcpaRowShown));
                AssertOnScreen(scene, popup._ccpaButton!.GetComponent<UiRect>()!);
            });
            Assert.True(settingsBadge);
            foreach (string path in new[] { notice, menu })
                Assert.Equal((profile.WindowWidth, profile.WindowHeight), (PngImage.Load(path).Width, PngImage.Load(path).Height));
        }
    }

    internal static T Shown<T>(Scene scene, SceneObject? template) where T : Component =>
        scene.FindComponents<T>().Single(c => c.Owner != template && !c.IsDestroyed);

    internal static void AssertOnScreen(Scene scene, UiRect rect)
    {
        Box box = rect.WorldBox;
        Assert.InRange(box.XMin, 0, scene.Screen.Width);
        Assert.InRange(box.XMax, 0, scene.Screen.Width);
        Assert.InRange(box.YMin, 0, scene.Screen.Height);
        Assert.InRange(box.YMax, 0, scene.Screen.Height);
    }
}
