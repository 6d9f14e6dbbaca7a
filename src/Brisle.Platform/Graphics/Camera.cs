using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.Graphics;

/// <summary>
/// A perspective camera at its object's world position, looking along the object's +z (left-handed world:
/// x right, y up, z away). Screen points are pixels from the bottom-left corner, y up; a screen point's z
/// is the depth along the view axis (not the distance along a ray).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [field: Wired]
    public float FieldOfView { get; set; } = 60f;
    [field: Wired]
    public float NearClip { get; set; } = 0.3f;
    [field: Wired]
    public float FarClip { get; set; } = 1000f;

    /// <summary>Width / height of the screen; it changes only when the screen is resized.</summary>
    public float Aspect => Scene.Screen.Aspect;
    public int PixelWidth => Scene.Screen.Width;
    public int PixelHeight => Scene.Screen.Height;

    /// <summary>The camera tagged "MainCamera" on an active object, else the first active camera, or null.</summary>
    public static Camera? FindMain(Scene scene)
    {
        List<Camera>? cameras = scene.TryGetService<CameraList>()?.Cameras;
        if (cameras == null) return null;
        Camera? first = null;
        foreach (Camera c in cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.Tag == MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }

    protected internal override void OnEnabled() => Scene.GetOrAddService(static _ => new CameraList()).Cameras.Add(this);
    protected internal override void OnDisabled() => Scene.TryGetService<CameraList>()?.Cameras.Remove(this);

    // Enabled cameras in the order they were enabled, so finding the main one allocates nothing per frame.
    private sealed class CameraList
    {
        public readonly List<Camera> Cameras = new();
    }

    private float TanHalfFov => MathF.Tan(FieldOfView * (MathF.PI / 180f) * 0.5f);

    /// <summary>Camera placement without scale: camera space to world space.</summary>
    public Matrix4x4 CameraToWorld =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World space to camera space (row vectors: v * matrix).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>Left-handed perspective projection; clip-space y up, depth 0..1 from near to far.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * (MathF.PI / 180f), Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>The world point seen at screen pixel (x, y), <paramref name="depth"/> world units in front of the camera.</summary>
    public Vector3 ScreenToWorld(float x, float y, float depth)
    {
        float halfHeight = depth * TanHalfFov;
        float halfWidth = halfHeight * Aspect;
        float nx = 2f * x / PixelWidth - 1f;
        float ny = 2f * y / PixelHeight - 1f;
        return Vector3.Transform(new Vector3(nx * halfWidth, ny * halfHeight, depth), CameraToWorld);
    }

    /// <summary>Same as <see cref="ScreenToWorld(float, float, float)"/> with the depth in z.</summary>
    public Vector3 ScreenToWorld(Vector3 screen) => ScreenToWorld(screen.X, screen.Y, screen.Z);

    /// <summary>Screen pixel (x, y) of a world point, with z its depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        Matrix4x4 view = ViewMatrix;
        return WorldToScreen(world, in view);
    }

    /// <summary>Same as <see cref="WorldToScreen(Vector3)"/> with <see cref="ViewMatrix"/> computed once by the caller.</summary>
    public Vector3 WorldToScreen(Vector3 world, in Matrix4x4 view)
    {
        Vector3 v = Vector3.Transform(world, view);
        float tan = TanHalfFov;
        float aspect = Aspect;
        // A point on the camera plane has no image; keep the numbers finite.
        float depth = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0f ? -1e-6f : 1e-6f) : v.Z;
        float nx = v.X / (depth * tan * aspect);
        float ny = v.Y / (depth * tan);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, v.Z);
    }
}
