using Brisle.Platform.Android;

namespace Brisle.Platform.Input;

/// <summary>
/// Turns the desktop pointer, in window pixels, into touches on the phone's screen. A press on the surround
/// around the screen is no touch at all: it and everything up to its release are dropped. A touch that
/// began on the screen follows the pointer even past the screen's edge, held to that edge, and always gets
/// its release, so a drag never sticks.
/// </summary>
public sealed class PointerGate
{
    private bool touching;
    private bool ignoring;

    public void Feed(InputSystem input, PhoneScreenArea area, PointerAction action, float windowX, float windowY)
    {
        switch (action)
        {
            case PointerAction.Press:
                if (touching || ignoring) return;
                if (!area.Contains(windowX, windowY))
                {
                    ignoring = true;
                    return;
                }
                touching = true;
                Send(input, area, action, windowX, windowY);
                break;
            case PointerAction.Move:
                if (touching || (!ignoring && area.Contains(windowX, windowY))) Send(input, area, action, windowX, windowY);
                break;
            case PointerAction.Release:
                if (touching) Send(input, area, action, windowX, windowY);
                touching = false;
                ignoring = false;
                break;
        }
    }

    private static void Send(InputSystem input, PhoneScreenArea area, PointerAction action, float windowX, float windowY)
    {
        System.Numerics.Vector2 p = area.ToScreenClamped(windowX, windowY);
        input.InjectPointer(action, p.X, p.Y);
    }
}
