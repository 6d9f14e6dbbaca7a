using System.Numerics;
using Brisle.Platform.UI;

namespace Brisle.UI.Settings;

/// <summary>Scales a popup's panel down so that it fits the popup's own rectangle.</summary>
internal static class PopupFit
{
    // The height decides first; a panel still too wide then has its whole scale shrunk by the width ratio as well.
    // Sizes are the rectangles' own, before any scale.
    public static void FitToScreen(UiRect popup, UiRect panel)
    {
        Vector2 popupSize = popup.Size;
        Vector2 panelSize = panel.Size;
        float s = panelSize.Y > popupSize.Y && panelSize.Y > 0 ? popupSize.Y / panelSize.Y : 1f;
        var scale = new Vector3(s, s, 1f);
        if (popupSize.X < panelSize.X && panelSize.X > 0) scale *= popupSize.X / panelSize.X;
        panel.Transform.LocalScale = scale;
    }
}
