using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.UI.Widgets;

/// <summary>
/// Vertical scrolling of <see cref="Content"/> inside <see cref="Viewport"/> by dragging and by the mouse
/// wheel. The content hangs from the viewport's top edge; its anchored y is how far it is scrolled.
/// The normalized position is 1 at the top and 0 at the bottom, and stays 1 when everything fits.
/// </summary>
public sealed class UiScrollView : Component, IDragHandler, IWheelHandler
{
    private float offset;

    [field: Wired] public UiRect? Viewport { get; set; }
    [field: Wired] public UiRect? Content { get; set; }
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    [field: Wired] public float WheelStep { get; set; } = 60f;
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The content's height beyond the viewport's: how far it can scroll.</summary>
    public float Range
    {
        get
        {
            if (Viewport == null || Content == null) return 0;
            return MathF.Max(0, Content.Height - Viewport.Height);
        }
    }

    /// <summary>How far the content is scrolled down from the top, in the content's units.</summary>
    public float Offset
    {
        get => Math.Clamp(offset, 0, Range);
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, Range);
            bool changed = v != offset;
            offset = v;
            Apply();
            if (changed) OnValueChanged.Invoke(VerticalNormalizedPosition, Scene.Contain);
        }
    }

    public float VerticalNormalizedPosition
    {
        get { float r = Range; return r <= 0 ? 1f : 1f - Offset / r; }
        set => Offset = (1f - Math.Clamp(value, 0f, 1f)) * Range;
    }

    /// <summary>Hangs the content from the viewport's top edge, stretched across its width.</summary>
    public void PrepareContent()
    {
        if (Content == null) return;
        Content.AnchorMin = new Vector2(0, 1);
        Content.AnchorMax = new Vector2(1, 1);
        Content.Pivot = new Vector2(0.5f, 1);
        Content.SizeDelta = Content.SizeDelta with { X = 0 };
        Apply();
    }

    private void Apply()
    {
        if (Content != null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Math.Clamp(offset, 0, Range));
    }

    public void OnBeginDrag(PointerData pointer) { }

    public void OnDrag(PointerData pointer)
    {
        if (Content == null) return;
        float scale = Content.WorldScale.Y;
        if (scale == 0) return;
        Offset = Offset + pointer.Delta.Y / scale;
    }

    public void OnEndDrag(PointerData pointer) { }

    public void OnWheel(PointerData pointer) => Offset = Offset - pointer.Wheel * WheelStep;
}
