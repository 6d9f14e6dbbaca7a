using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brisle.Platform.Input.Raylib;

/// <summary>The window's left mouse button as touch 0, in the engine's bottom-up pixels.</summary>
public sealed class RaylibPointerFeed
{
    private Vector2 last = new(float.NaN);

    public void Feed(InputSystem input, int screenHeight)
    {
        Vector2 m = RL.GetMousePosition();
        var p = new Vector2(m.X, screenHeight - m.Y);
        if (RL.IsMouseButtonPressed(MouseButton.Left)) input.InjectPointer(PointerAction.Press, p.X, p.Y);
        else if (p != last) input.InjectPointer(PointerAction.Move, p.X, p.Y);
        if (RL.IsMouseButtonReleased(MouseButton.Left)) input.InjectPointer(PointerAction.Release, p.X, p.Y);
        last = p;
    }
}
