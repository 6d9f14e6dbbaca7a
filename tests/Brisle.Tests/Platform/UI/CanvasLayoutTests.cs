/*
 * Records the order in which layout passes run during a scene step. Each test adds Pass components
 * that write to one shared list, steps the scene and compares the whole sequence of calls.
 * Exceptions thrown by a pass are expected in the host's log, not in the test.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Layout;

namespace Brisle.Tests.Platform.UI;

public class CanvasLayoutTests
{
    private sealed class Pass : Component, ILayoutPass
    {
        public List<string> Calls = new();
        public Action? DuringHorizontal;
        public bool Throws;

        public void SetLayoutHorizontal()
        {
            // Recorded before the throw or the callback, so a failing or nested call still shows
            // in the list.
            Calls.Add(Owner.Name + " h");
            if (Throws) throw new InvalidOperationException("broken pass");
            DuringHorizontal?.Invoke();
        }

        public void SetLayoutVertical() => Calls.Add(Owner.Name + " v");
    }

    private static Pass Add(UiRect parent, string name, List<string> calls)
    {
        var pass = parent.CreateChild(name).Owner.AddComponent<Pass>();
        // Replaces the component's own list with the shared one, which makes the order across
        // passes visible.
        pass.Calls = calls;
        return pass;
    }

    [Fact]
    public void PassesRunOncePerFrameByCanvasOrderSkippingHiddenOnesAndAThrowStopsOnlyItsOwnCall()
    {
        using var ui = new UiFixture();
        var calls = new List<string>();
        var errors = new List<string>();
        ui.Host.Log.MessageLogged += (m, _, t) => { if (t == LogType.Exception) errors.Add(m); };
        Canvas front = ui.NewCanvas("front", order: 5);
        // Added first but expected last, because its canvas has order 5.
        Add(front.Rect, "f", calls);
        Add(ui.Root, "a", calls).Throws = true;
        Add(ui.Root, "hidden", calls).Owner.SetActive(false);
        Add(ui.Root, "b", calls);

        ui.Scene.Step(1f / 60f);

        Assert.Equal(new[] { "a h", "a v", "b h", "b v", "f h", "f v" }, calls);
        Assert.Equal("InvalidOperationException: broken pass", Assert.Single(errors));
        ui.Scene.Step(1f / 60f);
        // Six more calls: the pass that threw still takes part in the next frame.
        Assert.Equal(12, calls.Count);
    }

    [Fact]
    public void APassThatAsksForALayoutItselfLeavesTheRunItIsInWhole()
    {
        using var ui = new UiFixture();
        var calls = new List<string>();
        var errors = new List<string>();
        ui.Host.Log.MessageLogged += (m, _, t) => { if (t == LogType.Exception) errors.Add(m); };
        Pass a = Add(ui.Root, "a", calls);
        Add(ui.Root, "b", calls);
        bool asked = false;
        a.DuringHorizontal = () =>
        {
            // Without this guard the nested run would call the pass again and recurse without end.
            if (asked) return;
            asked = true;
            calls.Add("[");
            ui.System.RunLayout(force: true);
            calls.Add("]");
        };

        ui.Scene.Step(1f / 60f);

        Assert.Empty(errors);
        // The forced run between the brackets is complete in itself; the outer run then goes on
        // with "a v" and still visits "b".
        Assert.Equal(new[] { "a h", "[", "a h", "a v", "b h", "b v", "]", "a v", "b h", "b v" }, calls);
    }
}
