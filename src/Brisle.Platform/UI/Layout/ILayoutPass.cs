namespace Brisle.Platform.UI.Layout;

/// <summary>A component that sizes or places rectangles when the canvas layout runs, one axis at a time.</summary>
public interface ILayoutPass
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
