/*
 * Checks which object receives a touch and which events it then hears. Tests queue pointer events
 * with InjectPointer and run frames, and the input system turns them into press, drag, release and
 * click calls on Touchable components, or offers them first to registered claimers. Touchables and
 * claimers write to one shared log, so comparing it shows order across objects as well as content.
 * Several events queued before one frame are handled together in that frame, and some tests depend
 * on this.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Input;

namespace Brisle.Tests.Platform.Input;

public class PointerRoutingTests : IDisposable
{
    private readonly SceneHarness h = new();
    private readonly List<string> log = new();
    private InputSystem Input => InputSystem.Of(h.Scene);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Each entry carries the object's name, so one log can serve several cards. OnPress runs after
    /// the press is logged, so the entry is there even when the hook throws.
    /// </summary>
    private sealed class Touchable : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler, IPointerClickHandler
    {
        public List<string> Log = null!;
        public Action<PointerEventData>? OnPress;
        public void OnPointerPress(PointerEventData d) { Log.Add($"{Name} press"); OnPress?.Invoke(d); }
        public void OnPointerDrag(PointerEventData d) => Log.Add($"{Name} drag {d.Position.X}");
        public void OnPointerRelease(PointerEventData d) => Log.Add($"{Name} release dragging={d.IsDragging} cancelled={d.DragCancelled}");
        public void OnPointerClick(PointerEventData d) => Log.Add($"{Name} click");
    }

    // Without a camera, screen pixels are world units: a 100 x 100 card centred at (x, y).
    private Touchable Card(string name, float x, float y, int order)
    {
        SceneObject card = h.Scene.CreateObject(name);
        card.Transform.LocalPosition = new Vector3(x, y, 0);
        TouchRect rect = card.AddComponent<TouchRect>();
        rect.Size = new Vector2(100, 100);
        // The picture is a child, as on the game's cards: the rectangle takes its order.
        SpriteRenderer picture = h.Scene.CreateObject("picture", card.Transform).AddComponent<SpriteRenderer>();
        picture.SortingOrder = order;
        Touchable t = card.AddComponent<Touchable>();
        t.Log = log;
        return t;
    }

    private void Tap(float x, float y)
    {
        // Press and release are both queued before the single frame, so a whole tap passes within
        // it.
        Input.InjectPointer(PointerAction.Press, x, y);
        Input.InjectPointer(PointerAction.Release, x, y);
        h.Frame();
    }

    [Theory]
    [InlineData(5, 4000, "none", "top")]
    [InlineData(4000, 5, "none", "under")]
    // Equal orders: the later-created one is drawn over, and takes the touch.
    [InlineData(7, 7, "none", "top")]
    [InlineData(5, 4000, "disabled", "under")]
    [InlineData(5, 4000, "hidden", "under")]
    [InlineData(5, 4000, "parentHidden", "under")]
    public void PressGoesToTheTopmostEnabledVisibleRectangle(int underOrder, int topOrder, string topState, string expected)
    {
        // The cards cover x 50 to 150 and 70 to 170, so the tap at x 110 lies on both and only
        // order and state decide between them.
        Card("under", 100, 100, underOrder);
        Touchable top = Card("top", 120, 100, topOrder);
        switch (topState)
        {
            case "disabled": top.GetComponent<TouchRect>()!.Enabled = false; break;
            case "hidden": top.Owner.SetActive(false); break;
            case "parentHidden":
                // The card itself stays active here. Only its new parent is switched off, which
                // must hide the card from touches as well.
                SceneObject parent = h.Scene.CreateObject("column");
                top.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
        }
        Tap(110, 100);
        Assert.Equal(new[] { $"{expected} press", $"{expected} release dragging=False cancelled=False", $"{expected} click" }, log);
    }

    [Fact]
    public void NothingUnderThePointerGetsNothing()
    {
        Card("card", 100, 100, 1);
        Tap(300, 300);
        Assert.Empty(log);
    }

    [Fact]
    public void DragSendsOneEventPerMovedFramePastTheThresholdAndNoClick()
    {
        Card("card", 100, 100, 1);
        Input.InjectPointer(PointerAction.Press, 100, 100);
        h.Frame();
        // Four pixels is below the drag threshold, so this frame adds nothing to the log.
        Input.InjectPointer(PointerAction.Move, 104, 100);
        h.Frame();
        Input.InjectPointer(PointerAction.Move, 112, 100);
        // Two moves in one frame merge into a single drag that carries the latest position, 120.
        // The empty frame that follows sends none.
        Input.InjectPointer(PointerAction.Move, 120, 100);
        h.Frame();
        h.Frame();
        Input.InjectPointer(PointerAction.Move, 130, 100);
        // The last move shares its frame with the release, yet its drag is still sent, and before
        // the release.
        Input.InjectPointer(PointerAction.Release, 130, 100);
        h.Frame();
        Assert.Equal(new[] { "card press", "card drag 120", "card drag 130", "card release dragging=True cancelled=False" }, log);
    }

    [Fact]
    public void SmallWobbleStaysAClick()
    {
        Card("card", 100, 100, 1);
        Input.InjectPointer(PointerAction.Press, 100, 100);
        // The distance from the press is the root of 25 + 9, about 5.8 pixels, which is still
        // under the threshold.
        Input.InjectPointer(PointerAction.Move, 105, 103);
        Input.InjectPointer(PointerAction.Release, 105, 103);
        h.Frame();
        Assert.Equal(new[] { "card press", "card release dragging=False cancelled=False", "card click" }, log);
    }

    [Fact]
    public void ReleaseAwayFromThePressedObjectIsNoClick()
    {
        Card("a", 100, 100, 1);
        Card("b", 400, 100, 1);
        Input.InjectPointer(PointerAction.Press, 100, 100);
        Input.InjectPointer(PointerAction.Move, 400, 100);
        // The pointer ends over b, but the touch belongs to the object that was pressed: a hears
        // the drag and the release, and b hears nothing.
        Input.InjectPointer(PointerAction.Release, 400, 100);
        h.Frame();
        Assert.Equal(new[] { "a press", "a drag 400", "a release dragging=True cancelled=False" }, log);
    }

    [Fact]
    public void CancelledDragSendsNoDragsAndTheReleaseKnows()
    {
        Touchable card = Card("card", 100, 100, 1);
        // The drag is cancelled during the press, before any movement. The later move of 40 pixels
        // still marks the touch as dragging, but no drag event follows.
        card.OnPress = d => d.CancelDrag();
        Input.InjectPointer(PointerAction.Press, 100, 100);
        h.Frame();
        Input.InjectPointer(PointerAction.Move, 140, 100);
        h.Frame();
        Input.InjectPointer(PointerAction.Move, 100, 100);
        Input.InjectPointer(PointerAction.Release, 100, 100);
        h.Frame();
        // Back over the card, but the touch did become a drag: no click either.
        Assert.Equal(new[] { "card press", "card release dragging=True cancelled=True" }, log);
    }

    /// <summary>
    /// "claim?" is logged before the predicate runs, so anything the predicate itself logs comes
    /// after it.
    /// </summary>
    private sealed class Claimer(List<string> log, Func<Vector2, bool> takes) : IPointerClaimer
    {
        public bool TryClaimPress(PointerEventData d) { log.Add("claim?"); return takes(d.Position); }
        public void OnClaimedMove(PointerEventData d) => log.Add($"ui move {d.Position.X}");
        public void OnClaimedRelease(PointerEventData d) => log.Add("ui release");
    }

    [Fact]
    public void ClaimersSeeTheTouchFirstAndATakenTouchNeverReachesTheWorld()
    {
        Card("card", 100, 100, 4000);
        // This claimer takes only presses above y 80. The first touch, at y 100, is its own
        // through move and release. The tap at y 60 is refused and falls through to the card,
        // which covers y 50 to 150.
        Input.AddPointerClaimer(new Claimer(log, p => p.Y > 80));
        Input.InjectPointer(PointerAction.Press, 100, 100);
        Input.InjectPointer(PointerAction.Move, 101, 100);
        Input.InjectPointer(PointerAction.Release, 101, 100);
        h.Frame();
        Tap(100, 60);
        Assert.Equal(new[] { "claim?", "ui move 101", "ui release", "claim?", "card press", "card release dragging=False cancelled=False", "card click" }, log);
    }

    [Fact]
    public void HigherPriorityClaimerIsAskedFirst()
    {
        var low = new Claimer(log, _ => { log.Add("low"); return false; });
        var high = new Claimer(log, _ => { log.Add("high"); return true; });
        Input.AddPointerClaimer(low, priority: 0);
        // The higher priority is added second, so asking in order of registration would fail here.
        // It takes the touch, so "low" never appears, and a tap without movement leaves only the
        // release.
        Input.AddPointerClaimer(high, priority: 10);
        Tap(1, 1);
        Assert.Equal(new[] { "claim?", "high", "ui release" }, log);
    }

    [Fact]
    public void ThrowingHandlerIsLoggedAndTheTouchGoesOn()
    {
        Touchable card = Card("card", 100, 100, 1);
        card.OnPress = _ => throw new InvalidOperationException("bad press");
        Tap(100, 100);
        // The exception ends up in the host's log instead of coming out of the frame, and the same
        // touch still gets its click.
        Assert.Contains(h.Exceptions, m => m.Contains("bad press"));
        Assert.Contains("card click", log);
    }

    [Fact]
    public void RoutingUsesTheCameraProjection()
    {
        h.Scene.Screen.SetSize(540, 960);
        SceneObject cam = h.Scene.CreateObject("camera");
        // The tag marks this as the main camera, which makes the touch test project rectangles
        // through it instead of treating pixels as world units.
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        SceneObject card = h.Scene.CreateObject("card");
        // There is no sprite on this card, so a touch rectangle can take touches without a
        // picture.
        TouchRect rect = card.AddComponent<TouchRect>();
        rect.Size = new Vector2(0.395f, 0.568f);
        card.AddComponent<Touchable>().Log = log;

        // The card at the origin projects to the middle of the 540 x 960 screen, (270, 480). The
        // second tap, 60 pixels higher, misses it, so the log holds one tap only.
        Tap(270, 480);
        Tap(270, 540);
        Assert.Equal(new[] { "card press", "card release dragging=False cancelled=False", "card click" }, log);

        // A card turned edge-on (halfway through a flip) has no area to touch.
        log.Clear();
        card.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Tap(270, 480);
        Assert.Empty(log);
    }
}
