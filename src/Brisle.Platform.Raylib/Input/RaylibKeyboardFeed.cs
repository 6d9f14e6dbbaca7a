using System.Numerics;
using System.Text;
using Brisle.Platform.Android;
using Brisle.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brisle.Platform.Input.Raylib;

/// <summary>
/// Hands the window's mouse wheel, typed characters and editing keys to the canvases (the focused input
/// field, the scroll view under the pointer). Paste and copy go through the desktop's clipboard.
/// </summary>
public static class RaylibKeyboardFeed
{
    // Kept from frame to frame (the window's one loop uses it): a frame in which nothing is typed allocates nothing.
    private static readonly StringBuilder typed = new();

    public static void Feed(CanvasSystem canvases, PhoneScreenArea area)
    {
        float wheel = RL.GetMouseWheelMove();
        Vector2 m = RL.GetMousePosition();
        // The surround around the phone's screen takes no input, the wheel included.
        if (wheel != 0 && area.Contains(m.X, m.Y)) canvases.PointerWheel(area.ToScreen(m.X, m.Y), wheel);

        typed.Clear();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && Rune.IsValid(c)) typed.Append(new Rune(c));
        if (typed.Length > 0) canvases.TypeText(typed.ToString());

        bool control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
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
            RL.SetClipboardText(canvases.Clipboard);
        }
        if (control && Pressed(KeyboardKey.V))
        {
            canvases.Clipboard = RL.GetClipboardText_() ?? string.Empty;
            canvases.PressKey(EditKey.Paste);
        }
    }

    // Held keys repeat, as in any text field.
    private static bool Pressed(KeyboardKey key) => RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key);
}
