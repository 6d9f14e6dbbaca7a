using System.Globalization;
using System.Numerics;
using Brisle.Fakes;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.UI.Settings;
using Brisle.Utilities;
using static Brisle.Desktop.Tests.InputLines;

namespace Brisle.Desktop.Tests;

/// <summary>
/// Feedback and sharing played by real input in the desktop executable against the fake maker services: the
/// form typed into and sent, its thanks alert answered, then the share overlay opened from its row and closed
/// by a tap. The run's screenshots are copied under "brisle-shots" for a person to look at.
/// </summary>
public class FeedbackInputTests
{
    private const int Width = 540, Height = 960;
    private static readonly DeviceProfile Window = DeviceProfile.Phone with { WindowWidth = Width, WindowHeight = Height };

    /// <summary>Where the taps go, in window pixels from the top-left corner, read from the same screens built in-process.</summary>
    private sealed class Layout
    {
        public Vector2 Settings, FeedbackRow, ShareRow, Email, Feedback, Send, AlertOk;
    }

    private static Layout Measure()
    {
        var at = new Layout();
        ScreensScreenshotTests.Shoot(Window, "feedback-input-layout", (scene, s) =>
        {
            Vector2 Centre(Component c) => InputLines.Centre(scene, c);
            ActionCellView Row(SettingItemType type) =>
                scene.FindComponents<ActionCellView>().Single(c => c.Item?.ItemType == type && c.Item.CellType == CellType.Action);
            at.Settings = Centre(s.MainCanvas.SettingsButton!);
            s.Actions.OpenSettings();
            ScreensScreenshotTests.Settle(scene);
            at.FeedbackRow = Centre(Row(SettingItemType.Feedback));
            at.ShareRow = Centre(Row(SettingItemType.Share));
            FeedbackPopup popup = s.FeedbackPopup;
            popup.Owner.SetActive(true);
            ScreensScreenshotTests.Settle(scene);
            at.Email = Centre(popup._emailField!);
            at.Feedback = Centre(popup._feedbackField!);
            at.Send = Centre(popup._sendButton!);
            TessarineMessenger.Broadcast(TessarineMessengerEvents.FeedbackSent);
            ScreensScreenshotTests.Settle(scene);
            AlertPopup alert = s.SettingsActions.Rect!.Transform.Children.Select(c => c.Owner.GetComponent<AlertPopup>()).Last(a => a != null)!;
            at.AlertOk = Centre(alert._cancelButton!);
        });
        return at;
    }

    // Low in the settings list, clear of every popup's panel: light when nothing covers it, dimmed under an overlay.
    private static int Brightness(string png)
    {
        PngImage image = PngImage.Load(png);
        var (r, g, b, _) = image[image.Width / 2, image.Height * 19 / 20];
        return (r + g + b) / 3;
    }

    [Fact]
    public async Task Feedback_typed_and_sent_gets_its_alert_and_the_share_row_opens_an_overlay_a_tap_closes()
    {
        Layout at = Measure();
        using FakeMakerServices fake = FakeMakerServices.Start();
        fake.OnPrefix("*", "/").Default(FakeAnswer.Envelope(200, "{}"));
        new FakeAccountServices().Install(fake);
        FakeFeedbackServices feedback = new FakeFeedbackServices().Install(fake);
        using var run = new DesktopRun();
        string sent = run.File("sent.png"), shared = run.File("shared.png"), closed = run.File("closed.png");
        const string email = "ann+cards@example.org", text = "Undo & hint: 50% off = fine?\nnaïve ✌️";
        string script = run.File("input.jsonl");
        await File.WriteAllTextAsync(script,
            Tap(240, at.Settings) + Tap(300, at.FeedbackRow)
            + Tap(340, at.Email) + Type(344, email)
            + Tap(350, at.Feedback) + Type(354, text)
            + Tap(360, at.Send) + Shot(460, sent) + Tap(470, at.AlertOk)
            + Tap(500, at.ShareRow) + Shot(520, shared) + Tap(530, new Vector2(Width / 2f, 40)) + Shot(550, closed));

        var (code, _, errors) = await run.Run("--size", $"{Width}x{Height}", "--frames", "560", "--input", script, "--service-url", fake.BaseUrl);

        Assert.True(code == 0, $"exit {code}: {errors}");
        Directory.CreateDirectory(ScreensScreenshotTests.ShotFolder);
        foreach (string png in new[] { sent, shared, closed })
            File.Copy(png, Path.Combine(ScreensScreenshotTests.ShotFolder, "feedback-input-" + Path.GetFileName(png)), overwrite: true);
        IReadOnlyList<KeyValuePair<string, string>> form = Assert.Single(feedback.Sent);
        Dictionary<string, string> fields = form.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal((FakeAccountServices.FirstPlayerId.ToString(CultureInfo.InvariantCulture), email, text),
            (fields["wid"], fields["email"], fields["feedback"]));
        // The thanks alert and the share overlay each dim the screen around their panel; closed, the list shows again.
        Assert.InRange(Brightness(sent), 0, 150);
        Assert.InRange(Brightness(shared), 0, 150);
        Assert.InRange(Brightness(closed), 200, 255);
    }
}
