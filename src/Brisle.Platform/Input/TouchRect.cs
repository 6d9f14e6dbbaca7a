using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;

namespace Brisle.Platform.Input;

/// <summary>
/// A touchable rectangle in the object's local x-y plane (size and offset in local units). Enable or
/// disable it through <see cref="Component.Enabled"/>; a hidden object's rectangle takes no touch.
/// Its drawing order for routing comes from a sprite (the one set in <see cref="OrderSource"/>, else one on
/// the same object, else the first in its children) unless <see cref="UseOwnSortingOrder"/> is set.
/// </summary>
public sealed class TouchRect : Component
{
    [field: Wired]
    public Vector2 Size { get; set; } = Vector2.One;
    [field: Wired]
    public Vector2 Offset { get; set; }
    /// <summary>The rectangle's own drawing order, used when <see cref="UseOwnSortingOrder"/> is set or no sprite is found.</summary>
    [field: Wired]
    public int SortingOrder { get; set; }
    [field: Wired]
    public bool UseOwnSortingOrder { get; set; }
    /// <summary>The sprite whose order this rectangle takes; null: looked up on the object and its children.</summary>
    [field: Wired]
    public SpriteRenderer? OrderSource { get; set; }

    /// <summary>Creation rank: among equal orders, the later rectangle is on top, as drawing does.</summary>
    internal long CreationIndex { get; private set; }

    public int EffectiveSortingOrder
    {
        get
        {
            if (UseOwnSortingOrder) return SortingOrder;
            SpriteRenderer? source = OrderSource;
            if (source == null || source.IsDestroyed)
                source = Owner.GetComponent<SpriteRenderer>() ?? Owner.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            return source?.SortingOrder ?? SortingOrder;
        }
    }

    protected internal override void OnCreated() => CreationIndex = InputSystem.Of(Scene).NextCreationIndex();
    protected internal override void OnEnabled() => InputSystem.Of(Scene).Register(this);
    protected internal override void OnDisabled() => InputSystem.Of(Scene).Unregister(this);

    /// <summary>Corners in world space: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Matrix4x4 m = Transform.LocalToWorld;
        Vector2 h = Size * 0.5f;
        corners[0] = Vector3.Transform(new Vector3(Offset.X - h.X, Offset.Y - h.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(Offset.X + h.X, Offset.Y - h.Y, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(Offset.X + h.X, Offset.Y + h.Y, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(Offset.X - h.X, Offset.Y + h.Y, 0f), m);
    }

    /// <summary>
    /// Whether the screen point falls inside the rectangle as the camera shows it. Without a camera, screen
    /// pixels are taken as world x and y (tests of routing alone).
    /// </summary>
    public bool ContainsScreenPoint(Camera? camera, Vector2 point)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        if (camera != null)
        {
            Matrix4x4 view = camera.ViewMatrix;
            for (int i = 0; i < 4; i++)
            {
                c[i] = camera.WorldToScreen(c[i], in view);
                if (c[i].Z <= 0f) return false;
            }
        }
        return InsideQuad(c, point);
    }

    private static bool InsideQuad(ReadOnlySpan<Vector3> c, Vector2 p)
    {
        bool anyPositive = false, anyNegative = false;
        for (int i = 0; i < 4; i++)
        {
            Vector3 a = c[i], b = c[(i + 1) & 3];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 0) anyPositive = true;
            else if (cross < 0) anyNegative = true;
        }
        // A degenerate (edge-on) quad has no inside.
        float area = (c[2].X - c[0].X) * (c[3].Y - c[1].Y) - (c[3].X - c[1].X) * (c[2].Y - c[0].Y);
        return area != 0f && !(anyPositive && anyNegative);
    }
}
