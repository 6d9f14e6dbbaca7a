/*
 * Checks how TessarineCamera frames the board and reacts to resizing, orientation, auto-rotation
 * and the scoreboard setting. Tests add it to the main camera, step the scene so that it can do
 * its work, and then project world points to the screen or count the messages sent through
 * TessarineMessenger. The world origin serves as the top of the board, and the board is centred on
 * x = 0. Messenger, settings, logger and current orientation are reached through static members,
 * so listeners are added before the first step to hear the initial framing too.
 */
using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Utilities;
using Brisle.Utilities.Logging;

// In the parent namespace: a namespace named Camera would hide the engine's Camera type.
namespace Brisle.Tests.game.shell;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps tests that share static
/// state from overlapping.
/// </summary>
[Collection("KitStatics")]
public class TessarineCameraTests
{
    /// <summary>
    /// Each name is turned into a profile by DeviceProfile.ByName.
    /// </summary>
    public static TheoryData<string> Profiles => new() { "phone", "notch", "tablet" };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void BoardWidthFillsTheScreenAndItsTopSitsAtTheTopOfTheSafeArea(string profileName)
    {
        DeviceProfile profile = DeviceProfile.ByName(profileName)!;
        using var f = new ShellFixture(profile);
        var cameraObject = f.CreateMainCamera(fieldOfView: 50f);
        cameraObject.AddComponent<TessarineCamera>();
        f.Scene.Step(1f / 60f);

        Camera camera = cameraObject.GetComponent<Camera>()!;
        // The two points at minus and plus PortraitBoardWidth must land on the left and right
        // screen edges, so the constant measures half the visible width, not all of it.
        Vector3 left = camera.WorldToScreen(new Vector3(-TessarineCamera.PortraitBoardWidth, 0, 0));
        Vector3 right = camera.WorldToScreen(new Vector3(TessarineCamera.PortraitBoardWidth, 0, 0));
        Assert.Equal(0f, left.X, 1);
        Assert.Equal(profile.WindowWidth, right.X, 1);
        // Screen y grows upward, so YMax is the upper edge of the safe area and the board starts
        // below a notch.
        Assert.Equal(f.Phone.SafeArea.YMax, left.Y, 1);
        Assert.Equal(0f, cameraObject.Transform.Position.X, 4);
    }

    [Fact]
    public void AResizeReframesOnceAndBroadcastsOnce()
    {
        using var f = new ShellFixture(DeviceProfile.Phone);
        var cameraObject = f.CreateMainCamera();
        cameraObject.AddComponent<TessarineCamera>();
        int placements = 0;
        var orientations = new List<TessarineOrientation>();
        TessarineMessenger.AddListener(TessarineMessengerEvents.CameraPlacementUpdated, () => placements++);
        TessarineMessenger.AddListener<TessarineOrientation>(TessarineMessengerEvents.OrientationChanged, o => orientations.Add(o));

        f.Scene.StepFrames(5);
        // Five frames pass but only one placement is announced: an unchanged screen causes no
        // further messages.
        Assert.Equal(1, placements);
        Assert.Equal(new[] { TessarineOrientation.Portrait }, orientations);
        float zBefore = cameraObject.Transform.Position.Z;

        f.Phone.Screen.SetSize(700, 1000);
        f.Scene.StepFrames(5);
        Assert.Equal(2, placements);
        Camera camera = cameraObject.GetComponent<Camera>()!;
        Assert.Equal(700f, camera.WorldToScreen(new Vector3(TessarineCamera.PortraitBoardWidth, 0, 0)).X, 1);
        Assert.Equal(1000f, camera.WorldToScreen(Vector3.Zero).Y, 1);
        // 700 by 1000 has a different aspect from the phone's own size, so the camera's distance
        // has to change to keep the width filled.
        Assert.NotEqual(zBefore, cameraObject.Transform.Position.Z);
    }

    [Fact]
    public void OnlyAnExactChangeOfAspectReframesWhileEveryNewScreenSizeLaysTheScreensOutAgain()
    {
        // The logger is static. It is reset before the test so that older lines can't be counted,
        // and again in the finally block so that nothing carries over to later tests.
        Logger.Reset();
        try
        {
            using var f = new ShellFixture(DeviceProfile.Phone);
            Logger.Initialize(new LoggerConfig.Builder().AutoSaveInterval(TimeSpan.Zero).Build());
            var cameraObject = f.CreateMainCamera(fieldOfView: 60f);
            cameraObject.AddComponent<TessarineCamera>();
            int placements = 0, layouts = 0;
            TessarineMessenger.AddListener(TessarineMessengerEvents.CameraPlacementUpdated, () => placements++);
            TessarineMessenger.AddListener<TessarineOrientation>(TessarineMessengerEvents.OrientationChanged, _ => layouts++);
            f.Scene.StepFrames(2);
            Assert.Contains(" | I | Orientation: Portrait", Logger.ReadLogs());

            // d = w / tan(fov / 2) / aspect, with the aspect 540 / 1110.
            float aspect = 540f / 1110f;
            // With the numbers filled in, 2.005 / tan 30° is about 3.473, and dividing by 0.4865
            // gives about 7.138, so the camera stands at z = -7.138. The field of view is passed
            // explicitly above because this depends on it.
            Assert.Equal(-(2.005f / MathF.Tan(30f * MathF.PI / 180f) / aspect), cameraObject.Transform.LocalPosition.Z, 4);

            // Twice the size is the same aspect to the last bit: the camera stays, the screens take their new
            // scale (once), and the start's log line is not written again.
            Vector3 before = cameraObject.Transform.LocalPosition;
            f.Phone.Screen.SetSize(1080, 2220);
            f.Scene.StepFrames(3);
            // One placement from the start, and two layouts: the start and the new size.
            Assert.Equal((1, 2), (placements, layouts));
            Assert.Equal(before, cameraObject.Transform.LocalPosition);

            // One more row changes the aspect only from about 0.48649 to 0.48627. That is already
            // enough to reframe, as there is no tolerance.
            f.Phone.Screen.SetSize(1080, 2221);
            f.Scene.StepFrames(3);
            Assert.Equal((2, 3), (placements, layouts));
            // The orientation has been announced three times by now, but its log line was written
            // once.
            Assert.Single((Logger.ReadLogs() ?? "").Split('\n'), line => line.Contains(" | I | Orientation: Portrait"));
        }
        finally
        {
            Logger.Reset();
        }
    }

    [Fact]
    public void AnOrientationOtherThanPortraitIsPutBackAndAnnouncedWithANewFraming()
    {
        using var f = new ShellFixture(DeviceProfile.Phone);
        var cameraObject = f.CreateMainCamera();
        cameraObject.AddComponent<TessarineCamera>();
        var heard = new List<string>();
        TessarineMessenger.AddListener<TessarineOrientation>(TessarineMessengerEvents.OrientationChanged, o => heard.Add(o.ToString()));
        TessarineMessenger.AddListener(TessarineMessengerEvents.CameraPlacementUpdated, () => heard.Add("placed"));
        f.Scene.StepFrames(2);

        // Set from outside between frames. The next steps must restore Portrait and treat it as a
        // change, although the screen size is the same.
        TessarineCamera.CurrentOrientation = TessarineOrientation.Landscape;
        f.Scene.StepFrames(2);
        Assert.Equal(TessarineOrientation.Portrait, TessarineCamera.CurrentOrientation);
        // The first pair belongs to the start and the second to the correction. In both, the
        // orientation is announced before the placement, so listeners hear them in that order.
        Assert.Equal(new[] { "Portrait", "placed", "Portrait", "placed" }, heard);
    }

    [Fact]
    public void AutoRotationIsReadAtCreationAndOnFocusAndAFailedReadCountsAsOn()
    {
        using var f = new ShellFixture(DeviceProfile.Phone);
        var cameraObject = f.CreateMainCamera();
        cameraObject.AddComponent<TessarineCamera>();
        Assert.Equal(ScreenOrientation.AutoRotation, f.Phone.RequestedOrientation);
        // The setting has not been read as on yet, so turning the device upside down leaves the
        // picture upright.
        f.Phone.TurnDevice(ScreenOrientation.PortraitUpsideDown);
        Assert.Equal(ScreenOrientation.Portrait, f.Phone.Orientation);

        // Changing the setting is followed by losing and regaining focus and a step, because focus
        // is when the camera reads it again.
        f.Phone.AutoRotationSetting = true;
        f.Scene.PostFocus(false);
        f.Scene.PostFocus(true);
        f.Scene.Step(1f / 60f);
        f.Phone.TurnDevice(ScreenOrientation.PortraitUpsideDown);
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, f.Phone.Orientation);
        // Auto-rotation allows only the two portrait ways. A turn to landscape keeps the last one
        // shown.
        f.Phone.TurnDevice(ScreenOrientation.LandscapeLeft);
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, f.Phone.Orientation);

        f.Phone.AutoRotationSetting = false;
        // The setting is now off, so a read that worked would forbid upside down. The flag staying
        // true shows that the failure was counted as on.
        f.Phone.FailSettingsRead = true;
        f.Scene.PostFocus(true);
        f.Scene.Step(1f / 60f);
        Assert.True(f.Phone.AutorotateToPortraitUpsideDown);
        Assert.Contains("Settings.System.getInt(resolver, \"accelerometer_rotation\")", f.Phone.CallTexts);
    }

    [Theory]
    // A phone goes upright; a tablet keeps the way it is held; with auto-rotation on nothing changes.
    [InlineData("phone", false, ScreenOrientation.PortraitUpsideDown, ScreenOrientation.Portrait, ScreenOrientation.Portrait)]
    [InlineData("tablet", false, ScreenOrientation.PortraitUpsideDown, ScreenOrientation.PortraitUpsideDown, ScreenOrientation.PortraitUpsideDown)]
    [InlineData("tablet", false, ScreenOrientation.Portrait, ScreenOrientation.Portrait, ScreenOrientation.Portrait)]
    [InlineData("tablet", true, ScreenOrientation.PortraitUpsideDown, ScreenOrientation.AutoRotation, ScreenOrientation.PortraitUpsideDown)]
    public void SetOrientationFixesTheScreenOnlyWhileAutoRotationIsOff(string profileName, bool autoRotation, ScreenOrientation held, ScreenOrientation requested, ScreenOrientation shown)
    {
        // Starts with auto-rotation on so that the device can first be turned to the held
        // position. The setting under test is applied afterwards and picked up through focus.
        using var f = new ShellFixture(DeviceProfile.ByName(profileName)! with { AutoRotation = true });
        var cameraObject = f.CreateMainCamera();
        TessarineCamera camera = cameraObject.AddComponent<TessarineCamera>();
        f.Phone.TurnDevice(held);
        f.Phone.AutoRotationSetting = autoRotation;
        f.Scene.PostFocus(true);
        f.Scene.Step(1f / 60f);

        camera.SetOrientation();
        Assert.Equal(requested, f.Phone.RequestedOrientation);
        Assert.Equal(shown, f.Phone.Orientation);
        // Even for the tablet that stays upside down the flag is off: the picture is held there by
        // the fixed request, not by rotation.
        Assert.Equal(autoRotation, f.Phone.AutorotateToPortraitUpsideDown);
        Assert.False(TessarineCamera.IsDeviceIPhone());
    }

    /// <summary>
    /// Gives the camera a board position that depends on the scoreboard setting.
    /// </summary>
    private sealed class Placeholder : Component, IBoardPlaceholder
    {
        public float Y;
        /// <summary>
        /// Reads the setting on every call, so the answer moves up by 100 pixels as soon as the
        /// scoreboard is hidden.
        /// </summary>
        public Vector3 BoardPlaceholderPosition() => new(0, SettingsManager.Instance.GetSetting(Setting.HideScoreboard) ? Y + 100 : Y, 0);
    }

    [Fact]
    public void TheScoreboardSettingMovesTheBoardAtOnceWithoutAPlacementMessage()
    {
        using var f = new ShellFixture(DeviceProfile.Phone);
        SceneObject screenCanvas = f.Scene.CreateObject("ScreenCanvas");
        // The tag is the one TessarineCamera defines for the canvas. It is set, with the
        // placeholder in place, before the camera component exists.
        screenCanvas.Tag = TessarineCamera.ScreenCanvasTag;
        screenCanvas.AddComponent<Placeholder>().Y = 900;
        var cameraObject = f.CreateMainCamera();
        cameraObject.AddComponent<TessarineCamera>();
        int placements = 0;
        TessarineMessenger.AddListener(TessarineMessengerEvents.CameraPlacementUpdated, () => placements++);
        f.Scene.StepFrames(2);
        Camera camera = cameraObject.GetComponent<Camera>()!;
        // With a placeholder the top of the board follows its y of 900 instead of the safe area.
        Assert.Equal(900f, camera.WorldToScreen(Vector3.Zero).Y, 1);

        SettingsManager.Instance.UpdateSetting(Setting.HideScoreboard, true);
        // No frame is stepped since the setting changed, so the camera has to move within
        // UpdateSetting itself.
        Assert.Equal(1000f, camera.WorldToScreen(Vector3.Zero).Y, 1);
        f.Scene.StepFrames(2);
        // Still only the placement from the start, even after two more frames.
        Assert.Equal(1, placements);
    }
}
