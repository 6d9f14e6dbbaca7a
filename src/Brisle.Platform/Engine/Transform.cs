using System.Numerics;

namespace Brisle.Platform.Engine;

/// <summary>
/// Position, rotation (Euler degrees, applied Z, then X, then Y) and scale relative to a parent.
/// World space is left-handed: x right, y up, z away from the viewer.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles { get => localEuler; set => localEuler = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(localEuler);
        set => localEuler = QuaternionToEuler(value);
    }

    /// <summary>The local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Matrix4x4 local = LocalMatrix;
            return parent == null ? local : local * parent.LocalToWorld;
        }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            // Most transforms keep still most frames: rebuild (with its sines and cosines) only on change.
            if (!matrixValid || localPosition != matrixPosition || localEuler != matrixEuler || localScale != matrixScale)
            {
                matrixPosition = localPosition;
                matrixEuler = localEuler;
                matrixScale = localScale;
                matrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(localEuler)) * Matrix4x4.CreateTranslation(localPosition);
                matrixValid = true;
            }
            return matrix;
        }
    }

    private Matrix4x4 matrix;
    private Vector3 matrixPosition, matrixEuler, matrixScale;
    private bool matrixValid;

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out Matrix4x4 inverse);
            localPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? LocalRotation : LocalRotation * parent.Rotation;
        set => LocalRotation = parent == null ? value : value * Quaternion.Inverse(parent.Rotation);
    }

    public Vector3 EulerAngles
    {
        get => parent == null ? localEuler : QuaternionToEuler(Rotation);
        set => Rotation = EulerToQuaternion(value);
    }

    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    /// <summary>Attaches this transform under <paramref name="newParent"/>, keeping its world placement by default.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        for (Transform? t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become a child of itself or of its descendants.");

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Quaternion oldParentRotation = parent?.Rotation ?? Quaternion.Identity;
        Vector3 worldScale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorldPosition)
        {
            Position = worldPosition;
            // Between parents turned alike (the usual case: unrotated cards and columns) the local angles stay
            // exactly as they were; going through a quaternion could rewrite (0, 180, 0) as (180, 0, 180).
            Quaternion newParentRotation = newParent?.Rotation ?? Quaternion.Identity;
            if (MathF.Abs(Quaternion.Dot(oldParentRotation, newParentRotation)) < 0.9999999f) Rotation = worldRotation;
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
        }
        // Moving under a hidden parent hides the object, moving out shows it: the same calls as SetActive.
        bool isActive = Owner.ActiveInHierarchy;
        if (wasActive != isActive) Owner.Scene.OnHierarchyActivationChanged(Owner, isActive);
    }

    public Transform? Find(string name)
    {
        foreach (Transform child in children)
            if (child.Owner.Name == name) return child;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? -1;

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    public static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float rad = MathF.PI / 180f;
        // System.Numerics applies roll (Z), then pitch (X), then yaw (Y): the same order as ours.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * rad, degrees.X * rad, degrees.Z * rad);
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        const float deg = 180f / MathF.PI;
        q = Quaternion.Normalize(q);
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Normalize(pitch * deg), Normalize(yaw * deg), Normalize(roll * deg));
    }

    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        // Float noise around a whole turn must read as 0, not 359.9999 or 360: tweens interpolate angles as stored.
        if (degrees < 1e-3f || 360f - degrees < 1e-3f) return 0f;
        return degrees;
    }
}
