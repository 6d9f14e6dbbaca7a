/*
 * Checks how pointer events in window coordinates become touches on the phone's screen area. Step
 * feeds one event through the gate and runs a frame, since the input system is read only after
 * that. The gate remembers where a press began, so the steps within a test depend on their order.
 */
using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Input;

namespace Brisle.Tests.Platform.Input;

public class PointerGateTests : IDisposable
{
    // A 1280 x 800 window: the phone's screen is x 340 to 940.
    private static readonly PhoneScreenArea Area = PhoneScreenArea.Fit(1280, 800);
    private readonly SceneHarness h = new();
    private readonly PointerGate gate = new();
    private InputSystem Input => InputSystem.Of(h.Scene);

    public void Dispose() => h.Dispose();

    private (bool Down, Vector2 At) Step(PointerAction action, float x, float y)
    {
        gate.Feed(Input, Area, action, x, y);
        h.Frame();
        return (Input.IsPointerDown, Input.PointerPosition);
    }

    [Fact]
    public void APressOnTheSurroundIsNoTouchUntilItsRelease()
    {
        h.Scene.Screen.SetSize(Area.Width, Area.Height);
        Assert.False(Step(PointerAction.Press, 100, 400).Down);
        // Dragged onto the screen and released there: still nothing, and the next press on the screen counts.
        Assert.False(Step(PointerAction.Move, 500, 400).Down);
        Assert.False(Step(PointerAction.Release, 500, 400).Down);
        Assert.Equal(0, Input.TouchCount);
        // X loses the area's left edge, 500 - 340 = 160, and y is turned to count from the bottom,
        // 800 - 400 = 400.
        Assert.Equal((true, new Vector2(160, 400)), Step(PointerAction.Press, 500, 400));
    }

    [Fact]
    public void ATouchDraggedOffTheScreenFollowsAtItsEdgeAndIsReleased()
    {
        h.Scene.Screen.SetSize(Area.Width, Area.Height);
        Assert.Equal((true, new Vector2(260, 500)), Step(PointerAction.Press, 600, 300));
        // 1200 - 340 = 860 lies past the 600 wide screen, so x is held at its last pixel, 599.
        Assert.Equal((true, new Vector2(599, 500)), Step(PointerAction.Move, 1200, 300));
        (bool down, Vector2 at) = Step(PointerAction.Release, 1250, 300);
        Assert.False(down);
        Assert.Equal(new Vector2(599, 500), at);
    }
}
