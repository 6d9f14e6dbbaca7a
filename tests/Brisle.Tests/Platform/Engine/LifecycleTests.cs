/*
 * Checks when the scene makes the lifecycle calls of components: created, enabled, start, update,
 * end of frame, disabled and destroyed. Probes write their calls to the log of the test, and the
 * expected lists fix both which calls are made and their order. Probes have to be made through the
 * Add helper, which leaves the log and id in thread-static fields for the constructor to pick up.
 * Most tests run a frame and clear the log first, so that the calls from setting up do not mix
 * with those under test.
 */
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Engine;

public class LifecycleTests : IDisposable
{
    private readonly SceneHarness h = new();
    private readonly List<string> log = new();

    public void Dispose() => h.Dispose();

    private sealed class Probe : Component
    {
        /// <summary>
        /// Read while the probe is constructed, so it holds whatever Add stored last on this
        /// thread.
        /// </summary>
        public List<string> Log = pendingLog!;
        public string Id = pendingId!;
        public Action<Probe>? Update;
        public Action<Probe>? Start;
        private void Add(string what) => Log?.Add($"{Id} {what}");
        protected internal override void OnCreated() => Add("created");
        protected internal override void OnEnabled() => Add("enabled");
        protected internal override void OnDisabled() => Add("disabled");
        /// <summary>
        /// Logs before running the hook, so the entry stands ahead of anything the hook causes, and
        /// stays even if the hook throws.
        /// </summary>
        protected internal override void OnStart() { Add("start"); Start?.Invoke(this); }
        protected internal override void OnUpdate() { Add("update"); Update?.Invoke(this); }
        protected internal override void OnEndOfFrame() => Add("end");
        protected internal override void OnDestroyed() => Add("destroyed");
    }

    // The created call runs inside AddComponent, before the caller can set fields, so a probe takes its log and id from these.
    private Probe Add(SceneObject o, string id, bool enabled = true)
    {
        pendingLog = log;
        pendingId = id;
        Probe p = o.AddComponent<Probe>();
        // Comes after AddComponent, so on an active object the created and enabled calls have
        // already been made by now.
        if (!enabled) p.Enabled = false;
        return p;
    }

    [ThreadStatic] private static List<string>? pendingLog;
    [ThreadStatic] private static string? pendingId;

    [Fact]
    public void FrameOrderAndDisabledComponents()
    {
        SceneObject o = h.Scene.CreateObject("o");
        Probe a = Add(o, "a");
        Probe b = Add(o, "b", enabled: false);
        log.Clear();
        h.Frame();
        // The disabled probe gets no start, update or end call.
        Assert.Equal(new[] { "a start", "a update", "a end" }, log);

        log.Clear();
        b.Enabled = true;
        // Enabling makes its call at once, without waiting for a frame.
        Assert.Equal(new[] { "b enabled" }, log);
        h.Frame();
        // The start that was held back comes in the first frame after enabling and before all
        // updates. Probe a has started already and is not started again.
        Assert.Equal(new[] { "b enabled", "b start", "a update", "b update", "a end", "b end" }, log);
    }

    [Fact]
    public void HidingAParentDisablesItsChildrenAndShowingEnablesThemWithoutASecondStart()
    {
        SceneObject parent = h.Scene.CreateObject("parent");
        SceneObject child = h.Scene.CreateObject("child", parent.Transform);
        SceneObject hiddenChild = h.Scene.CreateObject("hidden", parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        Add(hiddenChild, "h");
        hiddenChild.SetActive(false);
        h.Frame();
        log.Clear();

        parent.SetActive(false);
        // The third probe is missing because its own object was already off, so hiding the parent
        // changes nothing for it.
        Assert.Equal(new[] { "p disabled", "c disabled" }, log);
        h.Frame();
        Assert.Equal(2, log.Count);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and ignores the parent, while ActiveInHierarchy
        // takes the parents into account.
        Assert.True(child.ActiveSelf);

        log.Clear();
        parent.SetActive(true);
        h.Frame();
        // No start calls, as both probes started in the first frame. The hidden child stays off,
        // because showing the parent does not touch its own switch.
        Assert.Equal(new[] { "p enabled", "c enabled", "p update", "c update", "p end", "c end" }, log);
    }

    [Fact]
    public void MovingAnObjectUnderAHiddenParentDisablesItAndMovingItOutEnablesIt()
    {
        SceneObject shown = h.Scene.CreateObject("shown");
        SceneObject hidden = h.Scene.CreateObject("hidden");
        hidden.SetActive(false);
        SceneObject card = h.Scene.CreateObject("card", shown.Transform);
        Add(card, "c");
        h.Frame();
        log.Clear();

        card.Transform.SetParent(hidden.Transform);
        Assert.Equal(new[] { "c disabled" }, log);
        Assert.False(card.ActiveInHierarchy);
        h.Frame();
        card.Transform.SetParent(shown.Transform);
        h.Frame();
        // The frame run under the hidden parent added nothing, and moving back out enables the
        // probe without a second start.
        Assert.Equal(new[] { "c disabled", "c enabled", "c update", "c end" }, log);
    }

    [Fact]
    public void AnObjectMadeUnderAHiddenParentIsCreatedAndStartedOnceMovedOut()
    {
        SceneObject hidden = h.Scene.CreateObject("hidden");
        hidden.SetActive(false);
        SceneObject popup = h.Scene.CreateObject("popup", hidden.Transform);
        Add(popup, "p");
        h.Frame();
        // Even the created call waits: the component exists, but its object has not yet been
        // active.
        Assert.Empty(log);

        popup.Transform.SetParent(null);
        Assert.Equal(new[] { "p created", "p enabled" }, log);
        h.Frame();
        Assert.Equal(new[] { "p created", "p enabled", "p start", "p update", "p end" }, log);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndImmediateDestroyDoesNot()
    {
        SceneObject later = h.Scene.CreateObject("later");
        SceneObject now = h.Scene.CreateObject("now");
        SceneObject child = h.Scene.CreateObject("child", later.Transform);
        Add(later, "l");
        Add(child, "c");
        Add(now, "n");
        Probe killer = Add(h.Scene.CreateObject("k"), "k");
        h.Frame();
        log.Clear();

        // The killer is made last and so updates last. By then the other three have had their
        // update in this frame.
        killer.Update = _ =>
        {
            h.Scene.Destroy(later);
            h.Scene.DestroyImmediate(now);
            // Destroy only marks the object for later, so it still counts as alive inside the same
            // update, while the immediate form is done on return.
            Assert.False(later.IsDestroyed);
            Assert.True(now.IsDestroyed);
        };
        h.Frame();
        // The object destroyed at once gets no end call. The other one still gets its end call and
        // goes after all the end calls, its child before itself.
        Assert.Equal(new[]
        {
            "l update", "c update", "n update", "k update", "n disabled", "n destroyed",
            "l end", "c end", "k end", "c disabled", "c destroyed", "l disabled", "l destroyed",
        }, log);
        Assert.True(later.IsDestroyed && child.IsDestroyed);
        Assert.Null(h.Scene.FindByName("later"));
    }

    [Fact]
    public void ThrowingComponentIsLoggedAsAnExceptionWithItsStackAndTheFrameGoesOn()
    {
        Add(h.Scene.CreateObject("bad"), "bad").Update = _ => throw new InvalidOperationException("update failed");
        Add(h.Scene.CreateObject("good"), "good");
        h.Frame();
        h.Frame();
        Assert.Equal(2, log.Count(l => l == "good update"));
        // One exception for each frame, so a component that throws is not switched off and is
        // called again in the next frame.
        Assert.Equal(2, h.Exceptions.Count(m => m.Contains("update failed")));
        Assert.Contains(h.Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void ComponentAddedDuringAStartGetsItsStartInTheSameFrame()
    {
        SceneObject o = h.Scene.CreateObject("o");
        // The hook adds a second probe to the same object while the scene is still making its
        // start calls.
        Add(o, "a").Start = p => Add(p.Owner, "late");
        log.Clear();
        h.Frame();
        // The added probe is created and enabled inside the hook, then started before the updates
        // begin, so it takes part in the whole frame.
        Assert.Equal(new[] { "a start", "late created", "late enabled", "late start", "a update", "late update", "a end", "late end" },
            log);
    }
}
