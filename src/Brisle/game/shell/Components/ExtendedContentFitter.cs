/*
 * Lets the base fitter size the rectangle, then clamps the result on each fitted axis. Each axis
 * has its own time gate, so a horizontal pass does not hold back the vertical one.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Layout;

namespace Brisle.UI.Components;

/// <summary>A content-size fitter that keeps the fitted size within a minimum and a maximum (0 or below: no maximum).</summary>
public sealed class ExtendedContentFitter : ContentSizeFitter
{
    private float _nextHorizontalUpdateAllowed;
    private float _nextVerticalUpdateAllowed;
    private UiRect? _rect;

    [field: Wired] public float MinWidth { get; set; }
    [field: Wired] public float MaxWidth { get; set; }
    [field: Wired] public float MinHeight { get; set; }
    [field: Wired] public float MaxHeight { get; set; }

    /// <summary>The rectangle to clamp; without one, the component's own.</summary>
    public UiRect? Target { get => _rect; set => _rect = value; }

    private UiRect RectToSize => _rect ?? OwnRect;

    public override void SetLayoutHorizontal()
    {
        // Limits fitting to about once a frame: after a pass at 10.00 with a last frame of 0.02,
        // calls before 10.02 return without fitting or clamping.
        if (Time.Time < _nextHorizontalUpdateAllowed) return;
        base.SetLayoutHorizontal();
        Clamp(Axis.Horizontal, HorizontalFit, MinWidth, MaxWidth);
        _nextHorizontalUpdateAllowed = Time.Time + Time.LastFrameDuration;
    }

    public override void SetLayoutVertical()
    {
        if (Time.Time < _nextVerticalUpdateAllowed) return;
        base.SetLayoutVertical();
        Clamp(Axis.Vertical, VerticalFit, MinHeight, MaxHeight);
        _nextVerticalUpdateAllowed = Time.Time + Time.LastFrameDuration;
    }

    private void Clamp(Axis axis, FitMode mode, float min, float max)
    {
        // An unconstrained axis is not fitted, so its size is left alone.
        if (mode == FitMode.Unconstrained) return;
        UiRect rect = RectToSize;
        float size = axis == Axis.Horizontal ? rect.Width : rect.Height;
        // With min 100 and max 300, a size of 80 becomes 100 and 350 becomes 300. A min of 0 has
        // no effect.
        if (size < min) rect.SetSize(axis, min);
        else if (max > 0 && size > max) rect.SetSize(axis, max);
    }
}
