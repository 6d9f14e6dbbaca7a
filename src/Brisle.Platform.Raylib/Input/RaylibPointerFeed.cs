/*
 * Compares the mouse with the previous call's position to send the gate presses, moves and
 * releases, so it is called once per frame.
 */
using System.Numerics;
using Brisle.Platform.Android;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brisle.Platform.Input.Raylib;

/// <summary>The window's left mouse button as touch 0 on the phone's screen area (see <see cref="PointerGate"/>).</summary>
public sealed class RaylibPointerFeed
{
    private readonly PointerGate gate = new();
    /// <summary>
    /// NaN equals nothing, so the first call counts as movement.
    /// </summary>
    private Vector2 last = new(float.NaN);

    public void Feed(InputSystem input, PhoneScreenArea area)
    {
        Vector2 m = RL.GetMousePosition();
        if (RL.IsMouseButtonPressed(MouseButton.Left)) gate.Feed(input, area, PointerAction.Press, m.X, m.Y);
        else if (m != last) gate.Feed(input, area, PointerAction.Move, m.X, m.Y);
        // Tested separately, so a click within one frame still sends press, then release.
        if (RL.IsMouseButtonReleased(MouseButton.Left)) gate.Feed(input, area, PointerAction.Release, m.X, m.Y);
        last = m;
    }
}
