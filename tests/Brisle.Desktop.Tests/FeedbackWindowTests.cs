/*
 * Drives the settings screens in code, with no input events, once for each device profile. Two
 * helpers bring the scene to a state, either a filled-in form or the share row clicked, and run
 * inside the callback handed to the Shoot helper. What the test needs from the live scene is
 * copied into locals there and asserted once Shoot has returned.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.UI.SceneSetup;
using Brisle.UI.Settings;
using Brisle.Utilities;

namespace Brisle.Desktop.Tests;

/// <summary>
/// The feedback form, its result alert and the share overlay opened from the settings row, in real windows of
/// each profile, written under "brisle-shots" for a person to look at.
/// </summary>
public class FeedbackWindowTests
{
    /// <summary>
    /// The popup's owner is activated directly, not through its row. Both fields are filled before
    /// the second settle, so the send button's state read afterwards reflects a complete form.
    /// </summary>
    private static void TypedForm(Scene scene, ScreensSceneFactory.Screens s)
    {
        s.Actions.OpenSettings();
        ScreensScreenshotTests.Settle(scene);
        FeedbackPopup popup = s.FeedbackPopup;
        popup.Owner.SetActive(true);
        popup._emailField!.Text = "ann@example.org";
        popup._feedbackField!.Text = "The hint button stays grey after an undo.\nIt comes back after a new deal.";
        ScreensScreenshotTests.Settle(scene);
    }

    private static void ShareFromTheRow(Scene scene, ScreensSceneFactory.Screens s)
    {
        s.Actions.OpenSettings();
        ScreensScreenshotTests.Settle(scene);
        ScrollerController list = s.SettingsList;
        // An item has to match on both type and cell type. The index found here picks the cell by
        // its DataIndex, so First throws if the share row has no active cell.
        int index = list.Items.ToList().FindIndex(r => r.ItemType == SettingItemType.Share && r.CellType == CellType.Action);
        ((ActionCellView)list.List!.ActiveCells.First(c => c.DataIndex == index)).CellButton!.Click();
        scene.StepFrames(2);
    }

    [Fact]
    public void TheFormItsResultAlertAndTheShareOverlayInEveryProfile()
    {
        Directory.CreateDirectory(ScreensScreenshotTests.ShotFolder);
        foreach (DeviceProfile profile in DeviceProfile.All)
        {
            bool sendable = false;
            ScreensScreenshotTests.Shoot(profile, $"feedback-{profile.Name}-form", (scene, s) =>
            {
                TypedForm(scene, s);
                sendable = s.FeedbackPopup._sendButton!.Interactable;
            });
            Assert.True(sendable, profile.Name);

            int alerts = 0;
            ScreensScreenshotTests.Shoot(profile, $"feedback-{profile.Name}-sent", (scene, s) =>
            {
                TypedForm(scene, s);
                s.FeedbackPopup._handler!.OnClose();
                // The message is broadcast by hand in place of a real send, so the alert appears
                // without any service answering.
                TessarineMessenger.Broadcast(TessarineMessengerEvents.FeedbackSent);
                ScreensScreenshotTests.Settle(scene);
                // Children without an AlertPopup give null and fail the pattern, as do destroyed
                // ones, so the count is of live alerts and has to be exactly 1.
                alerts = s.SettingsActions.Rect!.Transform.Children.Count(c => c.Owner.GetComponent<AlertPopup>() is { IsDestroyed: false });
            });
            Assert.Equal(1, alerts);

            ShareRequest? shared = null;
            ScreensScreenshotTests.Shoot(profile, $"share-{profile.Name}-row", (scene, s) =>
            {
                ShareFromTheRow(scene, s);
                shared = ShareSheet.For(scene).OnScreen;
            });
            Assert.NotNull(shared);
        }
    }
}
