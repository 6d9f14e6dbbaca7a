using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.UI.Layout;

/// <summary>Explicit minimum and preferred sizes for an element; a negative value leaves that size to the content.</summary>
public sealed class LayoutSize : Component
{
    [field: Wired] public float MinWidth { get; set; } = -1;
    [field: Wired] public float MinHeight { get; set; } = -1;
    [field: Wired] public float PreferredWidth { get; set; } = -1;
    [field: Wired] public float PreferredHeight { get; set; } = -1;
}

/// <summary>The minimum and preferred sizes of an element's content, from its graphics and its layout sizes.</summary>
public static class ContentSize
{
    public static float Min(UiRect rect, Axis axis) => Measure(rect, axis, preferred: false);

    /// <summary>Never below the minimum.</summary>
    public static float Preferred(UiRect rect, Axis axis) => MathF.Max(Measure(rect, axis, preferred: true), Min(rect, axis));

    private static float Measure(UiRect rect, Axis axis, bool preferred)
    {
        float best = 0;
        IReadOnlyList<Component> components = rect.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Enabled) continue;
            if (c is LayoutSize ls)
            {
                float v = axis == Axis.Horizontal
                    ? (preferred ? ls.PreferredWidth : ls.MinWidth)
                    : (preferred ? ls.PreferredHeight : ls.MinHeight);
                if (v >= 0) best = MathF.Max(best, v);
            }
            else if (c is Graphic g)
            {
                Vector2? v = preferred ? g.PreferredSize : g.MinSize;
                if (v is Vector2 size) best = MathF.Max(best, axis == Axis.Horizontal ? size.X : size.Y);
            }
        }
        return best;
    }
}
