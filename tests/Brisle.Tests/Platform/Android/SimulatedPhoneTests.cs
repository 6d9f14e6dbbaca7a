/*
 * Checks the simulated phone behind the Android bridge: its UI-thread queue, safe area,
 * reachability, bridge answers and screen rotation. Tests get the phone from a scene harness's
 * host and usually change its profile or settings, then read the values back. Queued UI work needs
 * the phone attached to the scene and runs when the harness steps a frame. Bridge calls are also
 * logged as text in CallTexts, so both the answers and the calls made can be compared.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Android;

public class SimulatedPhoneTests
{
    [Fact]
    public void UiThreadWorkRunsInPostingOrderIncludingWorkPostedMeanwhileAndAThrowIsLogged()
    {
        using var h = new SceneHarness();
        SimulatedPhone phone = SimulatedPhone.Of(h.Host);
        phone.Attach(h.Scene);
        var ran = new List<string>();
        // The inner post happens while the queue is being run. It goes behind the work already
        // waiting, so c comes after b but still in the same frame.
        phone.RunOnUiThread(() => { ran.Add("a"); phone.RunOnUiThread(() => ran.Add("c")); });
        phone.RunOnUiThread(() => throw new InvalidOperationException("boom"));
        phone.RunOnUiThread(() => ran.Add("b"));
        // Posting only queues the work; nothing runs before the frame.
        Assert.Empty(ran);

        h.Frame();
        Assert.Equal(new[] { "a", "b", "c" }, ran);
        Assert.Equal(0, phone.PendingUiWork);
        // The throw between a and b reaches the log as an exception and does not stop the work
        // queued after it.
        Assert.Contains(h.Logs, l => l.Type == LogType.Exception && l.Message.Contains("boom"));
    }

    [Fact]
    public void TheSafeAreaIsTheWindowLessTheProfilesInsetsAtAnySize()
    {
        using var h = new SceneHarness();
        SimulatedPhone phone = SimulatedPhone.Of(h.Host);
        phone.UseProfile(DeviceProfile.Notch);
        // The profile's window is 540 x 1170. Taking 54 and 24 off the height leaves 1092,
        // starting at y 24.
        Assert.Equal(new Brisle.Platform.UI.Box(0, 24, 540, 1170 - 54 - 24), phone.SafeArea);
        phone.Screen.SetSize(600, 1000);
        // The insets stay fixed when the window changes size: 1000 - 54 - 24 = 922, with the full
        // new width.
        Assert.Equal(new Brisle.Platform.UI.Box(0, 24, 600, 1000 - 54 - 24), phone.SafeArea);
    }

    [Fact]
    public void ReachabilityIsTheProfilesUntilATestSetsIt()
    {
        using var h = new SceneHarness();
        SimulatedPhone phone = SimulatedPhone.Of(h.Host);
        Assert.All(DeviceProfile.All, p => { phone.Profile = p; Assert.Equal(ReachabilityState.LocalNetwork, phone.Reachability); });
        phone.Reachability = ReachabilityState.NotReachable;
        phone.Profile = DeviceProfile.Tablet;
        // A value set by hand outlasts a change of profile; otherwise the tablet profile would
        // bring back LocalNetwork.
        Assert.Equal(ReachabilityState.NotReachable, phone.Reachability);
    }

    [Fact]
    public void BridgeAnswersComeFromTheProfileAndZerosFallBack()
    {
        using var h = new SceneHarness();
        SimulatedPhone phone = SimulatedPhone.Of(h.Host);
        phone.UseProfile(DeviceProfile.Phone with { Density = 0, Dpi = 0, Xdpi = 0 });
        // Zeros in the profile are replaced by density 1 and 160 dpi, so 20 dip below converts to
        // 20 pixels and not to 0.
        Assert.Equal((1f, 160f, 160f), (phone.Density, phone.Dpi, phone.GetDisplayXdpi()));
        Assert.Equal(20f, phone.ApplyDimension(SimulatedPhone.ComplexUnitDip, 20));

        phone.UseProfile(DeviceProfile.Phone);
        // The phone profile's density gives 20 x 1.5 = 30 pixels for the same call.
        Assert.Equal(30f, phone.ApplyDimension(SimulatedPhone.ComplexUnitDip, 20));
        Assert.Equal(0, phone.GetSystemInt(SimulatedPhone.AccelerometerRotation));
        Assert.Throws<InvalidOperationException>(() => phone.GetSystemInt("no_such_setting"));
        Assert.Equal((29, 1), (phone.GetSdkInt(), phone.GetPhoneType()));
        // Reading the Density and Dpi properties leaves no entry, while GetDisplayXdpi does. The
        // lookup of the unknown setting is logged although it threw.
        Assert.Equal(new[]
        {
            "getDisplayMetrics().xdpi",
            "TypedValue.applyDimension(1, 20, metrics)",
            "TypedValue.applyDimension(1, 20, metrics)",
            "Settings.System.getInt(resolver, \"accelerometer_rotation\")",
            "Settings.System.getInt(resolver, \"no_such_setting\")",
            "android.os.Build$VERSION.SDK_INT",
            "getSystemService(\"phone\").getPhoneType",
        }, phone.CallTexts);
    }

    [Theory]
    [InlineData("phone", "phone")]
    [InlineData(" Tablet ", "tablet")]
    [InlineData("NOTCH", "notch")]
    [InlineData("watch", null)]
    public void ProfilesAreChosenByName(string flag, string? expected)
    {
        // Case and surrounding spaces are ignored, and an unknown name gives null instead of a
        // default profile.
        Assert.Equal(expected, DeviceProfile.ByName(flag)?.Name);
    }

    [Fact]
    public void TheScreenTurnsOnlyUnderAutomaticRotationAndOnlyWhereAllowed()
    {
        using var h = new SceneHarness();
        SimulatedPhone phone = SimulatedPhone.Of(h.Host);
        phone.TurnDevice(ScreenOrientation.PortraitUpsideDown);
        // Automatic rotation is not on yet, so turning the device leaves the screen as it was.
        Assert.Equal(ScreenOrientation.Portrait, phone.Orientation);

        phone.AutorotateToLandscapeLeft = false;
        phone.SetOrientation(ScreenOrientation.AutoRotation);
        // Switching to automatic rotation applies the turn made earlier, with no new turn needed.
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, phone.Orientation);
        phone.TurnDevice(ScreenOrientation.LandscapeLeft);
        // Landscape left was disallowed above, so the screen keeps its last allowed orientation
        // and does not return to upright.
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, phone.Orientation);
        // Upside down still counts as portrait.
        Assert.True(phone.IsPortrait);
    }
}
