/*
 * Checks when a build is told to update and what the update alert does. Game builds the screens
 * with a chosen build number, hands the update manager a fake experiment source and replaces the
 * link starter. A test then sets an answer, broadcasts ExperimentsAvailable and looks at the
 * alerts and the flag.
 */
using Brisle.Build;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Tests.game.ui;
using Brisle.UI.Settings;
using Brisle.Utilities;

namespace Brisle.Tests.game.operations.Experiments;

public class ForceUpdateManagerTests
{
    private static (ScreensFixture, FakeExperiments) Game(string? buildNumber)
    {
        // Set through beforeBuild so that the build model is in place when the screens are built.
        var f = new ScreensFixture(beforeBuild: g => g.Host.Set(new BuildModel { BuildVersion = "1.0", BuildNumber = buildNumber }));
        FakeExperiments experiments = f.Scene.CreateObject("Answer").AddComponent<FakeExperiments>();
        f.Screens.ForceUpdate.Experiments = () => experiments;
        // Does nothing, so a link that gets this far starts no real program.
        LinkOpener.Of(f.Host).Start = _ => { };
        return (f, experiments);
    }

    /// <summary>
    /// Leaves out the template, since it carries the same component as the alerts that are shown.
    /// </summary>
    private static List<AlertPopup> Alerts(ScreensFixture f) =>
        f.Scene.FindComponents<AlertPopup>().Where(a => a.Owner.ActiveSelf && a != f.Screens.AlertTemplate).ToList();

    /// <summary>
    /// Build 119 is below 120, while 120 is not. A missing build number counts as below 1, and an
    /// unreadable minVersion such as abc asks for nothing. When the build is too low, immediate set
    /// to true, in either letter case used here, shows the alert; yes or a missing value sets the
    /// flag instead.
    /// </summary>
    [Theory]
    [InlineData("119", "Variant1", "120", "true", 1, false)]
    [InlineData("120", "Variant1", "120", "true", 0, false)]
    [InlineData("119", "Variant1", "120", null, 0, true)]
    [InlineData("119", "Variant1", "120", "yes", 0, true)]
    [InlineData("119", "control", "120", "true", 0, false)]
    [InlineData("119", "Variant1", "abc", "true", 0, false)]
    [InlineData("1.2", "Variant1", "120", "true", 1, false)]
    [InlineData(null, "Variant1", "1", "TRUE", 1, false)]
    public void ABuildBelowTheLeastVersionShowsTheAlertOrOnlySetsTheFlag(string? build, string variant, string minVersion, string? immediate, int alerts, bool flag)
    {
        var (f, experiments) = Game(build);
        using (f)
        {
            var variables = new List<(string, string)> { ("minVersion", minVersion) };
            if (immediate != null) variables.Add(("immediate", immediate));
            experiments.With(KelExperiments.AndroidForceUpdate, variant, variables.ToArray());
            // The other platform's experiment is never read on Android.
            experiments.With(KelExperiments.iOSForceUpdate, "Variant1", ("minVersion", "999"), ("immediate", "true"));
            TessarineMessenger.Broadcast(TessarineMessengerEvents.ExperimentsAvailable);
            Assert.Equal(alerts, Alerts(f).Count);
            Assert.Equal(flag, f.Screens.ForceUpdate.NonImmediateForceUpdateRequired);
        }
    }

    [Fact]
    public void TheAlertStaysThroughTheBackKeyAndItsButtonWhichOpensTheStoreAndEachAnswerAddsOne()
    {
        var (f, experiments) = Game("119");
        using (f)
        {
            List<string> log = f.Log;
            // A null variant still counts as enabled, as it is neither holdout nor control.
            experiments.With(KelExperiments.AndroidForceUpdate, null, ("minVersion", "120"), ("immediate", "true"));
            TessarineMessenger.Broadcast(TessarineMessengerEvents.ExperimentsAvailable);
            f.Seconds(0.3f);
            AlertPopup alert = Assert.Single(Alerts(f));
            Assert.Equal(("Update Required", "Update"), (alert._titleText!.Text, alert._submitText!.Text));
            Assert.False(alert._cancelButton!.Owner.ActiveSelf);
            Assert.False(alert._closeButton!.Owner.ActiveSelf);

            f.PressBack();
            alert._submitButton!.Click();
            f.Seconds(0.5f);
            Assert.True(alert.Owner.ActiveSelf && !alert.IsDestroyed);
            LinkRequest request = Assert.Single(LinkOpener.Of(f.Host).Requests);
            Assert.Equal(ForceUpdateManager.AndroidStoreURL, request.Link);
            Assert.StartsWith("market://details?id=", request.Link);
            // The click produces a request, but the market: link is refused, so nothing was
            // opened.
            Assert.False(request.Opened);
            Assert.Contains(log, l => l.Contains("Refused to open the link") && l.Contains("market:"));

            TessarineMessenger.Broadcast(TessarineMessengerEvents.ExperimentsAvailable);
            // The first alert is still open, so a further answer makes two.
            Assert.Equal(2, Alerts(f).Count);
        }
    }
}
