using System.Numerics;
using Brisle.Board.Engine;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;

namespace Brisle.Utilities;

/// <summary>
/// Frames the board through the main camera: the camera's distance makes the board's width fill the
/// screen's width, and its height puts the board's top edge (world y 0 on the plane z = 0) just below the
/// banner, the top inset and the scoreboard. It reframes only when the screen's aspect changes (a resize)
/// and then broadcasts "CameraPlacementUpdated". The game is always in portrait; the screen turns upside
/// down only while the system's auto-rotation setting is on, read at creation and whenever focus returns.
/// </summary>
public sealed class TessarineCamera : Component
{
    public const float PortraitBoardWidth = 2.005f;
    public const float TabletLandscapeBoardWidth = 2.1f;
    public const float PhoneLandscapeBoardWidth = 2.5f;
    public const string ScreenCanvasTag = "ScreenCanvas";

    private sealed class Statics
    {
        public TessarineOrientation CurrentOrientation = TessarineOrientation.Portrait;
        public bool AutoRotationOn;
    }

    private static Statics S => HostLocal<Statics>.Get(static () => new Statics());

    private float cureentCameraAspect;
    // The screen size the screens were last laid out for: a new size (a resized window, a split screen)
    // lays every screen out again at its new scale, as the start does, not only the board.
    private (int Width, int Height) laidOutScreen;
    /// <summary>World units: a board top this close to its place needs no reframing.</summary>
    private const float BoardPlacementTolerance = 1e-4f;
    private readonly BusSubscriptions bus = new();

    public ITessarineScreen? TessarineScreen { get; private set; }

    public static TessarineOrientation CurrentOrientation
    {
        get => S.CurrentOrientation;
        set => S.CurrentOrientation = value;
    }

    /// <summary>The engine's main camera, looked up again once the cached one is destroyed.</summary>
    public static Camera? MainCamera =>
        TaggedComponent<Camera>.Find(Camera.MainCameraTag, static (scene, _) => Camera.FindMain(scene));

    public static TessarineCamera? MainTessarineCamera =>
        TaggedComponent<TessarineCamera>.Find(Camera.MainCameraTag, static (scene, _) => Camera.FindMain(scene)?.GetComponent<TessarineCamera>());

    /// <summary>The aspect (width / height) at the last framing.</summary>
    public float CameraAspect => cureentCameraAspect;

    public TessarineOrientation GetOrientation() => TessarineOrientation.Portrait;

    public float GetBoardWidth()
    {
        if (GetOrientation() == TessarineOrientation.Portrait) return PortraitBoardWidth;
        return DeviceMeasurements.IsTablet() ? TabletLandscapeBoardWidth : PhoneLandscapeBoardWidth;
    }

    // Kept: every frame compares its aspect, and that is all a steady frame should cost.
    private Camera? ownCamera;

    private Camera OwnCamera
    {
        get
        {
            if (ownCamera == null || ownCamera.IsDestroyed)
                ownCamera = GetComponent<Camera>() ?? throw new InvalidOperationException("TessarineCamera needs a Camera on its object.");
            return ownCamera;
        }
    }

    protected override void OnCreated() => ApplyAutoRotation();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) ApplyAutoRotation();
    }

    /// <summary>Lets the screen turn between the two portrait orientations only while auto-rotation is on.</summary>
    private static void ApplyAutoRotation()
    {
        SimulatedPhone phone = SimulatedPhone.Current;
        bool on;
        try { on = phone.GetSystemInt(SimulatedPhone.AccelerometerRotation) == 1; }
        catch (Exception) { on = true; }
        S.AutoRotationOn = on;
        phone.AutorotateToPortrait = on;
        phone.AutorotateToPortraitUpsideDown = on;
        phone.AutorotateToLandscapeLeft = false;
        phone.AutorotateToLandscapeRight = false;
        phone.SetOrientation(ScreenOrientation.AutoRotation);
    }

    /// <summary>
    /// Fixes the screen in the orientation it has, for landscape play (not driven: the game stays in portrait).
    /// Does nothing while auto-rotation is on.
    /// </summary>
    public void SetOrientation()
    {
        if (S.AutoRotationOn) return;
        SimulatedPhone phone = SimulatedPhone.Current;
        if (!DeviceMeasurements.IsTablet())
        {
            phone.SetOrientation(ScreenOrientation.Portrait);
            return;
        }
        OrientationHelper.SetDeviceOrientation(OrientationHelper.SCREEN_ORIENTATION_USER);
        int rotation = OrientationHelper.GetDeviceRelativeRotation();
        bool landscape = OrientationHelper.IsLandscape();
        phone.SetOrientation(landscape
            ? rotation == OrientationHelper.ROTATION_90 ? ScreenOrientation.LandscapeLeft : ScreenOrientation.LandscapeRight
            : rotation == OrientationHelper.ROTATION_0 ? ScreenOrientation.Portrait : ScreenOrientation.PortraitUpsideDown);
        phone.AutorotateToPortrait = false;
        phone.AutorotateToPortraitUpsideDown = false;
        phone.AutorotateToLandscapeLeft = false;
        phone.AutorotateToLandscapeRight = false;
    }

    /// <summary>Not Android and not a tablet (not driven).</summary>
    public static bool IsDeviceIPhone() => !DeviceMeasurements.IsAndroid() && !DeviceMeasurements.IsTablet();

    protected override void OnStart()
    {
        TessarineScreen = new TessarineScreen();
        AnnounceOrientationAndFrame();
        bus.Add<Setting, bool>(TessarineMessengerEvents.SettingUpdated, OnSettingUpdated);
    }

    protected override void OnDestroyed() => bus.RemoveAll();

    private void AnnounceOrientationAndFrame()
    {
        CurrentOrientation = GetOrientation();
        Logging.Logger.Info("Orientation: " + CurrentOrientation);
        laidOutScreen = (Scene.Screen.Width, Scene.Screen.Height);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.OrientationChanged, CurrentOrientation);
        ArrangeCameraPlacement();
        ArrangeBoardPlacement();
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CameraPlacementUpdated);
    }

    private void OnSettingUpdated(Setting setting, bool value)
    {
        if (setting == Setting.HideScoreboard) ArrangeBoardPlacement();
    }

    protected override void OnUpdate()
    {
        if (CurrentOrientation != TessarineOrientation.Portrait)
        {
            AnnounceOrientationAndFrame();
            return;
        }
        bool resized = (Scene.Screen.Width, Scene.Screen.Height) != laidOutScreen;
        if (resized)
        {
            laidOutScreen = (Scene.Screen.Width, Scene.Screen.Height);
            TessarineMessenger.Broadcast(TessarineMessengerEvents.OrientationChanged, CurrentOrientation);
        }
        if (OwnCamera.Aspect != cureentCameraAspect)
        {
            ArrangeCameraPlacement();
            ArrangeBoardPlacement();
            TessarineMessenger.Broadcast(TessarineMessengerEvents.CameraPlacementUpdated);
        }
        else if (resized && ArrangeBoardPlacementIfMoved())
        {
            TessarineMessenger.Broadcast(TessarineMessengerEvents.CameraPlacementUpdated);
        }
    }

    public void ArrangeCameraPlacement()
    {
        Camera camera = OwnCamera;
        cureentCameraAspect = camera.Aspect;
        float w = GetBoardWidth();
        float fov = camera.FieldOfView;
        float d = w / MathF.Tan(fov * 0.017453292f * 0.5f) / cureentCameraAspect;
        Transform.LocalPosition = new Vector3(0, 0, -d);
    }

    // At the same aspect only the screens' new scale can move the board's top (a scale held at its
    // bound); a drift within rounding is no move.
    private bool ArrangeBoardPlacementIfMoved()
    {
        Camera camera = OwnCamera;
        Vector3 placeholder = BoardPlaceholderPosition();
        Vector3 world = camera.ScreenToWorld(placeholder.X, placeholder.Y, -Transform.Position.Z);
        if (MathF.Abs(world.Y) < BoardPlacementTolerance) return false;
        Transform.LocalPosition -= new Vector3(0, world.Y, 0);
        return true;
    }

    public void ArrangeBoardPlacement()
    {
        Camera camera = OwnCamera;
        Vector3 placeholder = BoardPlaceholderPosition();
        float depth = -Transform.Position.Z;
        Vector3 world = camera.ScreenToWorld(placeholder.X, placeholder.Y, depth);
        Transform.LocalPosition -= new Vector3(0, world.Y, 0);
    }

    // Without a main canvas (a scene with no screens yet) the board's top sits at the top of the safe area.
    private Vector3 BoardPlaceholderPosition()
    {
        IBoardPlaceholder? canvas = TaggedComponent<IBoardPlaceholder>.Find(Scene, ScreenCanvasTag);
        if (canvas != null) return canvas.BoardPlaceholderPosition();
        SimulatedPhone phone = SimulatedPhone.Current;
        Platform.UI.Box safe = phone.SafeArea;
        return new Vector3(0, safe.YMax, 0);
    }
}
