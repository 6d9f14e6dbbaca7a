/*
 * Resizes the rectangle on its own object to what ContentSize measures there, one axis for each of
 * the two layout calls; both go through Fit, which leaves an unconstrained axis alone.
 */
using Brisle.Platform.Engine;

namespace Brisle.Platform.UI.Layout;

/// <summary>Sets its rectangle's width or height to the minimum or preferred size of its content, per axis.</summary>
public class ContentSizeFitter : Component, ILayoutPass
{
    [field: Wired] public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    [field: Wired] public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    protected UiRect OwnRect => GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    public virtual void SetLayoutHorizontal() => Fit(Axis.Horizontal);

    public virtual void SetLayoutVertical() => Fit(Axis.Vertical);

    protected void Fit(Axis axis)
    {
        FitMode mode = axis == Axis.Horizontal ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        UiRect rect = OwnRect;
        // A mode that is neither Unconstrained nor MinSize gets the preferred size, which
        // ContentSize raises to the minimum if needed.
        float size = mode == FitMode.MinSize ? ContentSize.Min(rect, axis) : ContentSize.Preferred(rect, axis);
        rect.SetSize(axis, size);
    }
}
