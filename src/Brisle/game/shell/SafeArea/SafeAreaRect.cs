using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;

namespace Brisle.UI.SafeArea;

/// <summary>Stretches a rectangle over the screen's safe area (the part no notch, corner or bar covers).</summary>
public sealed class SafeAreaRect : Component
{
    /// <summary>Anchors the chosen edges to the safe area; the top edge always. Offsets are left as they are.</summary>
    public static void ApplyToRect(UiRect rect, SafeAreaEdges edges)
    {
        SimulatedPhone phone = SimulatedPhone.Current;
        Box safe = phone.SafeArea;
        float w = phone.ScreenWidth, h = phone.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        rect.AnchorMin = new Vector2(
            edges.HasFlag(SafeAreaEdges.Left) ? safe.X / w : 0f,
            edges.HasFlag(SafeAreaEdges.Bottom) ? safe.Y / h : 0f);
        rect.AnchorMax = new Vector2(
            edges.HasFlag(SafeAreaEdges.Right) ? (safe.X + safe.Width) / w : 1f,
            (safe.Y + safe.Height) / h);
    }
}
