using System.Numerics;
using System.Text;
using Brisle.Platform.UI;
using Raylib_cs;

namespace Brisle.Desktop;

/// <summary>
/// Hands the window's mouse wheel, typed characters and editing keys to the canvases (the focused input
/// field, the scroll view under the pointer). Paste and copy go through the desktop's clipboard.
/// </summary>
public static class CanvasKeyboardFeed
{
    public static void Feed(CanvasSystem canvases, int screenHeight)
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            Vector2 m = Raylib.GetMousePosition();
            canvases.PointerWheel(new Vector2(m.X, screenHeight - m.Y), wheel);
        }

        var typed = new StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) canvases.TypeText(typed.ToString());

        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (canvases.Focus == null) return;
        if (Pressed(KeyboardKey.Backspace)) canvases.PressKey(EditKey.Backspace);
        if (Pressed(KeyboardKey.Delete)) canvases.PressKey(EditKey.Delete);
        if (Pressed(KeyboardKey.Left)) canvases.PressKey(EditKey.Left);
        if (Pressed(KeyboardKey.Right)) canvases.PressKey(EditKey.Right);
        if (Pressed(KeyboardKey.Home)) canvases.PressKey(EditKey.Home);
        if (Pressed(KeyboardKey.End)) canvases.PressKey(EditKey.End);
        if (Pressed(KeyboardKey.Enter)) canvases.PressKey(EditKey.Enter);
        if (control && Pressed(KeyboardKey.A)) canvases.PressKey(EditKey.SelectAll);
        if (control && Pressed(KeyboardKey.C))
        {
            canvases.PressKey(EditKey.Copy);
            Raylib.SetClipboardText(canvases.Clipboard);
        }
        if (control && Pressed(KeyboardKey.V))
        {
            canvases.Clipboard = Raylib.GetClipboardText_() ?? string.Empty;
            canvases.PressKey(EditKey.Paste);
        }
    }

    // Held keys repeat, as in any text field.
    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);
}
