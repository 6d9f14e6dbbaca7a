/*
 * Checks which finger movements count as a swipe, with the direction and start point reported, and
 * which touches the kit keeps. Most swipe tests build a path with Line and hand it to Play, which
 * feeds one point per frame through the kit's TouchSource and collects the onSwipeDetected events.
 * One test leaves TouchSource unset so that injected mouse input takes the whole route. Lengths
 * rely on the fixed profile, where 100 pixels make a centimetre, and times on the frame length
 * passed to each step.
 */
using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Input;
using Brisle.Utilities.BackButton;

namespace Brisle.Tests.game.shell.BackButton;

public class SwipeDetectorTests
{
    // 254 dpi: 100 pixels per centimetre.
    private static readonly DeviceProfile Profile = DeviceProfile.Phone with { Dpi = 254f };

    /// <summary>Plays a touch through the given points, one frame each (the first is Began), and returns the swipes seen.</summary>
    private static List<(SwipeDirection Direction, Vector2 Start)> Play(Vector2[] points, float frameSeconds = 1f / 60f, int[]? extraFingers = null)
    {
        using var f = new ShellFixture(Profile);
        var kit = f.Scene.CreateObject("touch kit").AddComponent<TouchKitLite>();
        var detector = f.Scene.CreateObject("swipe").AddComponent<TKLSwipeDetector>();
        var seen = new List<(SwipeDirection, Vector2)>();
        detector.onSwipeDetected += (d, p) => seen.Add((d, p));
        var frame = new List<RawTouch>();
        // The source hands out the same list every time, so each round below must clear and refill
        // it before stepping the scene.
        kit.TouchSource = () => frame;
        for (int i = 0; i < points.Length; i++)
        {
            frame.Clear();
            // The first point has no predecessor, so its movement is zero. Later ones carry the
            // distance from the point before.
            Vector2 delta = i == 0 ? Vector2.Zero : points[i] - points[i - 1];
            if (extraFingers != null)
                foreach (int id in extraFingers) frame.Add(new RawTouch(id, points[i], delta, frameSeconds, 1, i == 0 ? TouchPhase.Began : TouchPhase.Moved));
            frame.Add(new RawTouch(0, points[i], delta, frameSeconds, 1, i == 0 ? TouchPhase.Began : TouchPhase.Moved));
            f.Scene.Step(frameSeconds);
        }
        return seen;
    }

    /// <summary>
    /// Gives steps + 1 points, both ends included: 300 pixels in 10 steps is 11 points, 30 pixels
    /// apart.
    /// </summary>
    private static Vector2[] Line(Vector2 from, Vector2 to, int steps) =>
        Enumerable.Range(0, steps + 1).Select(i => Vector2.Lerp(from, to, i / (float)steps)).ToArray();

    [Theory]
    [InlineData(300f, 0f, SwipeDirection.Right)]
    [InlineData(-300f, 50f, SwipeDirection.Left)]
    [InlineData(20f, 250f, SwipeDirection.Up)]
    [InlineData(0f, -250f, SwipeDirection.Down)]
    public void AQuickStraightMoveIsOneSwipeReportedWithItsStartPoint(float dx, float dy, SwipeDirection expected)
    {
        var start = new Vector2(100, 600);
        // Ten moves at 60 frames a second take about 0.17 s. The Left case covers 3 cm while
        // drifting 0.5 cm off its axis, which is still accepted.
        var seen = Play(Line(start, start + new Vector2(dx, dy), 10));
        Assert.Equal(new[] { (expected, start) }, seen);
    }

    // Screen y grows upward, so a frame with delta y < 0 is a move down and rules out Up.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void AFrameAgainstTheDirectionRulesItOutForTheRestOfTheTouch(float ux, float uy)
    {
        var start = new Vector2(300, 600);
        var u = new Vector2(ux, uy);
        // Goes 50 pixels forward and 10 back, then on to 400. Four centimetres along the axis
        // would be plenty for a swipe, so the single backward frame is what prevents it.
        var points = new List<Vector2> { start, start + u * 50, start + u * 40 };
        // Line repeats its start, which is already the last point of the list, so that one is
        // skipped.
        points.AddRange(Line(start + u * 40, start + u * 400, 6).Skip(1));
        Assert.Empty(Play(points.ToArray()));
    }

    [Fact]
    public void TheMouseTouchReachesTheDetectorThroughTheInput()
    {
        using var f = new ShellFixture(Profile);
        f.Scene.CreateObject("touch kit").AddComponent<TouchKitLite>();
        var detector = f.Scene.CreateObject("swipe").AddComponent<TKLSwipeDetector>();
        var seen = new List<(SwipeDirection, Vector2)>();
        detector.onSwipeDetected += (d, p) => seen.Add((d, p));
        InputSystem input = InputSystem.Of(f.Scene);
        input.InjectPointer(PointerAction.Press, 100, 300);
        f.Scene.Step(1f / 60f);
        // Six moves of 50 pixels make 3 cm. The fifth, at 250 pixels, is the first past 2 cm, and
        // the sixth must not report the same touch again.
        for (int i = 1; i <= 6; i++)
        {
            input.InjectPointer(PointerAction.Move, 100, 300 + 50 * i);
            f.Scene.Step(1f / 60f);
        }
        Assert.Equal(new[] { (SwipeDirection.Up, new Vector2(100, 300)) }, seen);
    }

    [Fact]
    public void TooFarOffTheAxisIsNoSwipe()
    {
        // A 2.5 cm by 2 cm diagonal: 2 cm off the axis is not under 1.5 cm, and 2 cm is not past 2 cm.
        Assert.Empty(Play(Line(new(100, 600), new(350, 800), 10)));

        // 1.7 cm up first (too short for Up), then 3 cm right while still 1.7 cm off that axis.
        var points = Line(new(100, 600), new(100, 770), 4).Concat(Line(new(100, 770), new(400, 770), 6).Skip(1)).ToArray();
        Assert.Empty(Play(points));
    }

    [Fact]
    public void ASlowDragIsNoSwipe()
    {
        // 3 cm over a second: the finger passes 2 cm after about 0.68 s.
        Assert.Empty(Play(Line(new(100, 600), new(400, 600), 60)));
    }

    /// <summary>
    /// The limit of two applies before the id check. With 2, 3, 0 the first two are taken and both
    /// dropped for their ids, so finger 0 in third place is not considered and nothing is left.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0 }, new[] { 0 })]
    [InlineData(new[] { 1, 0 }, new[] { 1, 0 })]
    [InlineData(new[] { 2, 3, 0 }, new int[0])]
    public void OnlyTheFirstTwoTouchesWithFingerIdsBelowTwoAreKept(int[] fingers, int[] kept)
    {
        using var f = new ShellFixture(Profile);
        var kit = f.Scene.CreateObject("touch kit").AddComponent<TouchKitLite>();
        kit.TouchSource = () => fingers.Select(id => new RawTouch(id, new Vector2(id, id), Vector2.Zero, 0.016f, 1, TouchPhase.Canceled)).ToList();
        f.Scene.Step(1f / 60f);
        Assert.Equal(kept, kit.liveTouches.Select(t => t.fingerId));
        // The source sends Canceled, and the kit must present it as Ended. For the case that keeps
        // no touch this holds trivially.
        Assert.All(kit.liveTouches, t => Assert.Equal(TouchPhase.Ended, t.phase));
    }
}
