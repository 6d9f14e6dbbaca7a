/*
 * Checks that one OrientationChanged broadcast refits four rectangles of the results, level-up and
 * settings overlays to the phone's safe area. The rectangles are first given wrong anchors, and
 * the expected ones are then worked out from the simulated phone's own measures.
 */
using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.UI;
using Brisle.Utilities;

namespace Brisle.Tests.game.ui;

public class OverlayPresenterTests
{
    [Fact]
    public void AnOrientationChangeRefitsEachOverlaysSafeAreaRectanglesOnTheirOwnEdges()
    {
        // The added left inset makes the fit matter sideways as well as at the top.
        using var f = new ScreensFixture(profile: DeviceProfile.Notch with { InsetLeft = 30 });
        SimulatedPhone phone = SimulatedPhone.Of(f.Host);
        UiRect results = f.Screens.Results.SafeAreaContainer!, levelUp = f.Screens.LevelUp.SafeAreaContainer!;
        UiRect settingsTop = f.Screens.Settings._container!, settingsAll = f.Screens.Settings._toolbar!;
        UiRect[] all = { results, levelUp, settingsTop, settingsAll };
        // Anchors of 0.4 and 0.6 match no expected result, so a rectangle the broadcast misses is
        // caught.
        foreach (UiRect r in all) (r.AnchorMin, r.AnchorMax) = (new Vector2(0.4f), new Vector2(0.6f));

        TessarineMessenger.Broadcast(TessarineMessengerEvents.OrientationChanged, TessarineOrientation.Portrait);

        Box safe = phone.SafeArea;
        float w = phone.ScreenWidth, h = phone.ScreenHeight;
        // Anchors are fractions of the screen: a safe area starting at 30 on a screen 300 wide
        // would give 0.1.
        var fittedMin = new Vector2(safe.X / w, safe.Y / h);
        var fittedMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
        Assert.All(new[] { results, levelUp, settingsAll }, r => Assert.Equal((fittedMin, fittedMax), (r.AnchorMin, r.AnchorMax)));
        // Fitted on the top edge only: the sides and the bottom reach the screen's edges.
        Assert.Equal((Vector2.Zero, new Vector2(1f, fittedMax.Y)), (settingsTop.AnchorMin, settingsTop.AnchorMax));
    }
}
