using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;

namespace Brisle.Utilities;

/// <summary>The game's main camera: the tagged object with the platform camera and the game's framing of the board.</summary>
public static class MainCameraFactory
{
    public const string ObjectName = "Main Camera";
    public const float FieldOfViewDegrees = 60f;

    /// <summary>The scene's main camera, built first when the scene has none.</summary>
    public static Camera Ensure(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Camera.FindMain(scene) is { } existing) return existing;
        SceneObject cameraObject = scene.CreateObject(ObjectName);
        cameraObject.Tag = Camera.MainCameraTag;
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfViewDegrees;
        cameraObject.AddComponent<TessarineCamera>();
        return camera;
    }
}
