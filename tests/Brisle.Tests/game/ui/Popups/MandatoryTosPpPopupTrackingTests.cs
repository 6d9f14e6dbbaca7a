/*
 * Checks that accepting the terms popup sends one "tos" count, marked "pop_up" and "accept", to a
 * fake tracking service that must be installed before the device runs.
 */
using Brisle.Fakes;
using Brisle.Tests.game.operations.Analytics;
using Brisle.UI.Settings;

namespace Brisle.Tests.game.ui.Popups;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection("KitStatics")]
public class MandatoryTosPpPopupTrackingTests
{
    [Fact]
    public void AcceptingCountsTheAcceptanceFromThePopup()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        TrackingDevice.Run(TestFolders.NewFolder(), fake.BaseUrl, d =>
        {
            // The tap waits until the device has logged in once.
            Assert.True(d.FramesUntil(() => d.Logins == 1));
            d.Scene.CreateObject("Popup").AddComponent<MandatoryTosPpPopup>().AcceptButtonTapped();
            // The count arrives some turns after the tap, so it is polled for.
            Assert.True(d.TurnsUntil(() => TrackingDevice.Counts(track, "tos").Count == 1));
        });
        Dictionary<string, string?> count = Assert.Single(TrackingDevice.Counts(track, "tos"));
        Assert.Equal(("pop_up", "accept"), (count["phylum"], count["genus"]));
    }
}
