using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.UI;

/// <summary>
/// The rectangle of a canvas element, placed inside its parent's rectangle.
///
/// Anchors (fractions of the parent) fix reference points; the pivot is the point of this rectangle that
/// sits at the anchor reference plus <see cref="AnchoredPosition"/>; the size is the anchors' span plus
/// <see cref="SizeDelta"/>. Offsets are the corners' distances from their anchors:
/// offset min = anchored position - size delta x pivot, offset max = anchored position + size delta x (1 - pivot).
/// Local coordinates have their origin at the pivot, y up; the object's local scale (x, y) scales them.
/// A canvas's root rectangle covers the screen: its size is the screen divided by the scaler's factor.
/// </summary>
public sealed class UiRect : Component
{
    [Wired] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Wired] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Wired] private Vector2 pivot = new(0.5f, 0.5f);
    [Wired] private Vector2 anchoredPosition;
    [Wired] private Vector2 sizeDelta = new(100f, 100f);
    private Canvas? ownCanvas;
    private bool ownCanvasLooked;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    /// <summary>Changing the pivot keeps the anchored position, so the rectangle moves around its pivot.</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    public float AnchoredX { get => anchoredPosition.X; set => anchoredPosition = anchoredPosition with { X = value }; }
    public float AnchoredY { get => anchoredPosition.Y; set => anchoredPosition = anchoredPosition with { Y = value }; }

    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 shift = value - OffsetMin;
            sizeDelta -= shift;
            anchoredPosition += shift * (Vector2.One - pivot);
        }
    }

    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 shift = value - OffsetMax;
            sizeDelta += shift;
            anchoredPosition += shift * pivot;
        }
    }

    /// <summary>Local scale in x and y (the object's transform scale).</summary>
    public Vector2 LocalScale
    {
        get { Vector3 s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>The rectangle of the parent element, or null for a root.</summary>
    public UiRect? ParentRect => Transform.Parent?.Owner.GetComponent<UiRect>();

    /// <summary>The root rectangle of a top-level canvas follows the screen and the scaler.</summary>
    private Canvas? RootCanvas
    {
        get
        {
            if (!ownCanvasLooked || ownCanvas?.IsDestroyed == true)
            {
                ownCanvas = GetComponent<Canvas>();
                ownCanvasLooked = true;
            }
            return ownCanvas != null && ParentRect == null ? ownCanvas : null;
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            Canvas? root = RootCanvas;
            if (root != null) return root.ScreenSize / root.ScaleFactor;
            UiRect? parent = ParentRect;
            if (parent == null) return sizeDelta;
            return parent.Size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in local coordinates (origin at the pivot).</summary>
    public Box Rect
    {
        get
        {
            Vector2 size = Size;
            return new Box(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;
    /// <summary>The local maximum y: the top edge's height above the pivot.</summary>
    public float Top => Rect.YMax;

    /// <summary>Sets the size on one axis, keeping the current anchors.</summary>
    public void SetSize(Axis axis, float size)
    {
        UiRect? parent = ParentRect;
        float parentSize = parent == null ? 0 : (axis == Axis.Horizontal ? parent.Size.X : parent.Size.Y);
        if (axis == Axis.Horizontal)
            sizeDelta = sizeDelta with { X = size - parentSize * (anchorMax.X - anchorMin.X) };
        else
            sizeDelta = sizeDelta with { Y = size - parentSize * (anchorMax.Y - anchorMin.Y) };
    }

    /// <summary>Anchors and offsets that make the rectangle fill its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Where the pivot lies in the parent's local coordinates.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            UiRect? parent = ParentRect;
            if (parent == null) return anchoredPosition;
            Box p = parent.Rect;
            Vector2 min = p.Min + p.Size * anchorMin;
            Vector2 max = p.Min + p.Size * anchorMax;
            return Vector2.Lerp(min, max, pivot) + anchoredPosition;
        }
    }

    /// <summary>The product of the local scales from the root down to this rectangle.</summary>
    public Vector2 WorldScale
    {
        get
        {
            Vector2 own = RootCanvas != null ? new Vector2(RootCanvas.ScaleFactor) : LocalScale;
            UiRect? parent = ParentRect;
            return parent == null ? own : own * parent.WorldScale;
        }
    }

    /// <summary>The pivot in world coordinates; for screen canvases these are screen pixels, y up.</summary>
    public Vector2 Position
    {
        get
        {
            Canvas? root = RootCanvas;
            if (root != null) return root.ScreenSize / 2f;
            UiRect? parent = ParentRect;
            return parent == null ? anchoredPosition : parent.LocalToWorld(LocalPivotPosition);
        }
        set
        {
            if (RootCanvas != null) return;
            UiRect? parent = ParentRect;
            if (parent == null) { anchoredPosition = value; return; }
            Vector2 now = parent.WorldToLocal(Position);
            Vector2 wanted = parent.WorldToLocal(value);
            anchoredPosition += wanted - now;
        }
    }

    public Vector2 LocalToWorld(Vector2 local) => Position + WorldScale * local;

    /// <summary>The inverse of <see cref="LocalToWorld"/>; an axis of scale 0 maps to 0.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        Vector2 s = WorldScale;
        Vector2 d = world - Position;
        return new Vector2(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y);
    }

    /// <summary>The rectangle in world coordinates (screen pixels for screen canvases).</summary>
    public Box WorldBox
    {
        get
        {
            Box r = Rect;
            return Box.FromMinMax(LocalToWorld(r.Min), LocalToWorld(r.Max));
        }
    }

    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Vector2 s = WorldScale;
        if (s.X == 0 || s.Y == 0) return false;
        return WorldBox.Contains(screenPoint);
    }

    /// <summary>Adds an object with a rectangle under this one.</summary>
    public UiRect CreateChild(string name)
    {
        SceneObject child = Scene.CreateObject(name, Transform);
        return child.AddComponent<UiRect>();
    }
}
