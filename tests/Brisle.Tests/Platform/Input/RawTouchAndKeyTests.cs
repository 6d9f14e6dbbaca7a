/*
 * Checks the polled side of input: touches read with GetTouch and keys read with GetKey and its
 * relatives. Events are injected first and become visible when a frame runs, so each test
 * alternates injecting, stepping and reading. Phases, deltas and key edges are relative to the
 * previous frame, which makes the number of frames between steps part of what is tested.
 */
using System.Numerics;
using Brisle.Platform.Input;

namespace Brisle.Tests.Platform.Input;

public class RawTouchAndKeyTests : IDisposable
{
    private readonly SceneHarness h = new();
    private InputSystem Input => InputSystem.Of(h.Scene);

    public void Dispose() => h.Dispose();

    [Fact]
    public void RawTouchReportsPhasesPositionsAndDeltas()
    {
        var seen = new List<(TouchPhase, Vector2, Vector2)>();
        void Record()
        {
            // Having no touch is recorded as phase -1, which no enum member uses, because GetTouch
            // throws for an index outside the current count.
            if (Input.TouchCount == 0) { seen.Add(((TouchPhase)(-1), default, default)); return; }
            RawTouch t = Input.GetTouch(0);
            Assert.Equal(0, t.FingerId);
            seen.Add((t.Phase, t.Position, t.DeltaPosition));
        }

        Input.InjectPointer(PointerAction.Press, 10, 500);
        h.Frame(); Record();
        h.Frame(); Record();
        Input.InjectPointer(PointerAction.Move, 10, 400);
        h.Frame(); Record();
        // The release comes at a new place without a move before it, so the Ended touch carries
        // the last step itself: 380 - 400 = -20.
        Input.InjectPointer(PointerAction.Release, 10, 380);
        h.Frame(); Record();
        h.Frame(); Record();

        Assert.Equal(new (TouchPhase, Vector2, Vector2)[]
        {
            (TouchPhase.Began, new(10, 500), Vector2.Zero),
            (TouchPhase.Stationary, new(10, 500), Vector2.Zero),
            (TouchPhase.Moved, new(10, 400), new(0, -100)),
            (TouchPhase.Ended, new(10, 380), new(0, -20)),
            ((TouchPhase)(-1), default, default),
        }, seen);
        // The numeric values are pinned as well, so reordering the enum fails here.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Enum.GetValues<TouchPhase>().Select(p => (int)p));
    }

    [Fact]
    public void QuickSecondTapNearbyCountsTwo()
    {
        Input.InjectPointer(PointerAction.Press, 10, 10);
        Input.InjectPointer(PointerAction.Release, 10, 10);
        h.Frame();
        Assert.Equal(1, Input.GetTouch(0).TapCount);
        // The second press lands two pixels away and one frame later, near enough in place and
        // time to raise the count.
        Input.InjectPointer(PointerAction.Press, 12, 10);
        h.Frame();
        Assert.Equal(2, Input.GetTouch(0).TapCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void BackKeyWentDownOnlyInTheFrameOfItsPress()
    {
        Input.InjectKey(Key.Escape);
        h.Frame();
        Assert.True(Input.BackKeyDown);
        Assert.True(Input.GetKey(Key.Escape));
        h.Frame();
        Assert.False(Input.BackKeyDown);
        // A backend that reports presses only (no releases) still gets every one.
        Input.InjectKey(Key.Escape);
        h.Frame();
        Assert.True(Input.BackKeyDown);
        // The release shows for its frame as GetKeyUp, while GetKey already reads false.
        Input.InjectKey(Key.Escape, down: false);
        h.Frame();
        Assert.False(Input.BackKeyDown);
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));
    }
}
