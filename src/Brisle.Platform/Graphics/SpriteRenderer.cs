using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Tween;

namespace Brisle.Platform.Graphics;

/// <summary>
/// Draws one picture of an atlas as a flat quad in the object's local x-y plane, centred on the object.
/// Its world size is <see cref="Size"/> times the transform's scale, whatever the picture's pixels are.
/// Renderers are drawn in ascending <see cref="SortingOrder"/>; equal orders are drawn in the order the
/// renderers were created (a later one is drawn over an earlier one, and wins a touch on the same order).
/// </summary>
public sealed class SpriteRenderer : Component, IOpacityTarget
{
    [Wired] private Vector2 size = Vector2.One;

    [field: Wired]
    public Sprite? Sprite { get; set; }
    public string? PictureName => Sprite?.Name;

    /// <summary>World width and height before the transform's scale (cards are 0.395 x 0.568).</summary>
    public Vector2 Size { get => size; set => size = value; }

    [field: Wired]
    public int SortingOrder { get; set; }
    [field: Wired]
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's opacity, 0..1.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    float IOpacityTarget.Opacity { get => Alpha; set => Alpha = value; }

    /// <summary>Horizontal scale of the picture, +1 or -1 (a face drawn on a picture turned 180° about y uses -1).</summary>
    [field: Wired]
    public float FlipX { get; set; } = 1f;

    /// <summary>Creation rank among the scene's renderers: the tie-break of equal sorting orders.</summary>
    public long CreationIndex { get; private set; }

    /// <summary>Enabled, on an active object and with a picture.</summary>
    public bool IsVisible => Sprite != null && IsActiveAndEnabled;

    protected internal override void OnCreated() => CreationIndex = SpriteDrawList.Of(Scene).NextCreationIndex();
    protected internal override void OnEnabled() => SpriteDrawList.Of(Scene).Add(this);
    protected internal override void OnDisabled() => SpriteDrawList.Of(Scene).Remove(this);

    /// <summary>
    /// The quad's four world corners in texture order: bottom-left, bottom-right, top-right, top-left of
    /// the picture. Turning the object about its vertical axis narrows the quad to an edge and opens it
    /// again mirrored, as a real card flip does.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Matrix4x4 m = Transform.LocalToWorld;
        float hx = size.X * 0.5f * FlipX;
        float hy = size.Y * 0.5f;
        corners[0] = Vector3.Transform(new Vector3(-hx, -hy, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(hx, -hy, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(hx, hy, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(-hx, hy, 0f), m);
    }

    /// <summary>The four corners (same order) in screen pixels, y up, each z the depth along the view axis.</summary>
    public void GetScreenCorners(Camera camera, Span<Vector3> corners)
    {
        GetWorldCorners(corners);
        Matrix4x4 view = camera.ViewMatrix;
        for (int i = 0; i < 4; i++) corners[i] = camera.WorldToScreen(corners[i], in view);
    }
}
