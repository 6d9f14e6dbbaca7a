using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Input;
using Brisle.Platform.UI.Layout;
using Brisle.Platform.UI.Text;

namespace Brisle.Platform.UI;

/// <summary>
/// The canvases of one scene: the screen size they cover, their layout pass, their drawing and the
/// pointer and keyboard events they take. Pointer input asks <see cref="PointerDown"/> and the others
/// first (the system claims touches from the scene's input before the world sees them); an event over any
/// hit graphic is the canvases' and never reaches the world behind them. The mouse wheel, typed text and
/// editing keys come from the backend through <see cref="PointerWheel"/>, <see cref="TypeText"/> and
/// <see cref="PressKey"/>.
/// </summary>
public sealed class CanvasSystem : IFrameSystem, IPointerClaimer, IDrawSource
{
    /// <summary>Canvases are asked before any other layer that claims touches.</summary>
    public const int ClaimPriority = 100;

    private readonly List<Canvas> canvases = new();
    private readonly List<GraphicEntry> scratch = new();
    // Kept from frame to frame so that a steady frame makes no garbage.
    private readonly List<Canvas> layoutRoots = new();
    private readonly List<Canvas> drawRoots = new();
    private readonly List<ILayoutPass> passes = new();
    private bool inLayout;
    private readonly PointerData pointer = new();
    private long nextCanvasIndex;
    private int layoutFrame = -1;
    private bool pressed;
    private ITapHandler? tapTarget;
    private IDragHandler? dragTarget;
    private IReleaseHandler? releaseTarget;
    private IKeyboardTarget? focus;

    private CanvasSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The canvas system of the scene, added as a render system on first use.</summary>
    public static CanvasSystem For(Scene scene) => scene.GetOrAddService(static s =>
    {
        var made = new CanvasSystem(s);
        s.AddRenderSystem(made);
        InputSystem.Of(s).AddPointerClaimer(made, ClaimPriority);
        DrawSources.Of(s).Add(made);
        return made;
    });

    /// <summary>The screen in pixels (the scene's screen: the window).</summary>
    public Vector2 ScreenSize
    {
        get => new(Scene.Screen.Width, Scene.Screen.Height);
        set => Scene.Screen.SetSize((int)value.X, (int)value.Y);
    }

    bool IPointerClaimer.TryClaimPress(PointerEventData data) => PointerDown(data.Position);
    void IPointerClaimer.OnClaimedMove(PointerEventData data) => PointerMove(data.Position);
    void IPointerClaimer.OnClaimedRelease(PointerEventData data) => PointerUp(data.Position);

    /// <summary>The fonts the scene is drawn with, set by whoever builds it; the drawing layer's approximation until then.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = FontTextMeasurer.Approximate;

    /// <summary>The text that paste inserts and copy replaces.</summary>
    public string Clipboard { get; set; } = string.Empty;

    /// <summary>Pointer movement, in pixels, after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    public IKeyboardTarget? Focus => focus;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal long Register(Canvas canvas)
    {
        canvases.Add(canvas);
        return nextCanvasIndex++;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public void RunFrame(Scene scene) => RunLayout();

    /// <summary>Lets every layout component under an active canvas size its rectangle; once per frame.</summary>
    public void RunLayout(bool force = false)
    {
        if (!force && layoutFrame == Scene.Time.FrameCount) return;
        layoutFrame = Scene.Time.FrameCount;
        // A pass that asks for a layout itself gets lists of its own for that inner run.
        bool nested = inLayout;
        List<Canvas> roots = nested ? new List<Canvas>() : layoutRoots;
        List<ILayoutPass> found = nested ? new List<ILayoutPass>() : passes;
        inLayout = true;
        try
        {
            SortedRoots(roots);
            foreach (Canvas root in roots)
            {
                root.Owner.GetComponentsInChildren(found);
                foreach (ILayoutPass pass in found)
                {
                    if (pass is Component { IsActiveAndEnabled: false }) continue;
                    Scene.Contain(static p => p.SetLayoutHorizontal(), pass);
                    Scene.Contain(static p => p.SetLayoutVertical(), pass);
                }
            }
        }
        finally
        {
            inLayout = nested;
            roots.Clear();
            found.Clear();
        }
    }

    private static readonly Comparison<Canvas> DrawingOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationIndex.CompareTo(b.CreationIndex);

    private void SortedRoots(List<Canvas> roots)
    {
        roots.Clear();
        foreach (Canvas c in canvases)
            if (!c.IsDestroyed && c.IsRoot && c.IsActiveAndEnabled) roots.Add(c);
        roots.Sort(DrawingOrder);
    }

    /// <summary>A graphic in drawing order with what it inherits from above.</summary>
    public readonly record struct GraphicEntry(Graphic Graphic, float Alpha, bool Interactable, bool BlocksHits, Box? Clip);

    /// <summary>Every shown graphic, in drawing order (canvases by order, then depth first in hierarchy order).</summary>
    public void CollectGraphics(List<GraphicEntry> into)
    {
        into.Clear();
        // Visiting runs no component code, so one list of roots serves every call.
        SortedRoots(drawRoots);
        foreach (Canvas root in drawRoots) Visit(root.Owner, 1f, true, true, null, into);
        drawRoots.Clear();
    }

    private static void Visit(SceneObject o, float alpha, bool interactable, bool blocks, Box? clip, List<GraphicEntry> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        Canvas? nested = o.GetComponent<Canvas>();
        if (nested != null && !nested.Enabled) return;
        CanvasGroup? group = o.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksHits;
        }
        RectClip? rc = o.GetComponent<RectClip>();
        if (rc is { Enabled: true })
        {
            Box b = rc.Rect.WorldBox;
            clip = clip?.Intersect(b) ?? b;
        }
        // Index loops: the read-only views would box an enumerator per object, every frame.
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true } g) into.Add(new GraphicEntry(g, alpha, interactable, blocks, clip));
        IReadOnlyList<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].Owner, alpha, interactable, blocks, clip, into);
    }

    /// <summary>Adds every canvas's drawing to the list, after this frame's layout.</summary>
    public void Emit(CanvasDrawList list)
    {
        RunLayout();
        CollectGraphics(scratch);
        foreach (GraphicEntry e in scratch)
            Scene.Contain(static s => s.Entry.Graphic.Emit(s.List, new DrawState(s.Entry.Alpha, s.Entry.Clip)), (Entry: e, List: list));
        scratch.Clear();
    }

    private readonly CanvasDrawList frameItems = new();

    /// <summary>Hands this frame's canvas drawing to the renderer's list, on the screen layer.</summary>
    public void Draw(DrawList list, Scene scene)
    {
        frameItems.Clear();
        Emit(frameItems);
        DrawLayer layer = list.Layer;
        list.Layer = DrawLayer.Screen;
        list.Order = 0;
        IReadOnlyList<CanvasDrawItem> items = frameItems.Items;
        for (int i = 0; i < items.Count; i++)
        {
            CanvasDrawItem item = items[i];
            if (item.Clip is Box clip) list.PushClip(ToScreen(clip));
            var color = new Graphics.Color(item.Color.R, item.Color.G, item.Color.B, item.Color.A);
            switch (item.Kind)
            {
                case CanvasDrawKind.Rect:
                    list.AddRect(ToScreen(item.Box), color);
                    break;
                case CanvasDrawKind.Image when item.Sprite != null:
                    list.AddQuad(item.Sprite, ToScreen(item.Box), color);
                    break;
                case CanvasDrawKind.Text when item.Text != null:
                    list.AddText(item.Text, item.Box.X, item.Box.Y, item.PixelSize, color, item.Bold);
                    break;
            }
            if (item.Clip != null) list.PopClip();
        }
        list.Layer = layer;
    }

    private static ScreenRect ToScreen(Box b) => new(b.X, b.Y, b.Width, b.Height);

    /// <summary>The topmost graphic under the screen point that takes hits, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint) => HitEntry(screenPoint)?.Graphic;

    private GraphicEntry? HitEntry(Vector2 screenPoint)
    {
        var list = new List<GraphicEntry>();
        CollectGraphics(list);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            GraphicEntry e = list[i];
            if (!e.BlocksHits || !e.Graphic.HitTarget) continue;
            if (e.Clip is Box clip && !clip.Contains(screenPoint)) continue;
            if (e.Graphic.HitTest(screenPoint)) return e;
        }
        return null;
    }

    /// <summary>Whether the component takes input: no canvas group above it says otherwise.</summary>
    public static bool IsInteractableInHierarchy(Component c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            CanvasGroup? g = t.Owner.GetComponent<CanvasGroup>();
            if (g is { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    private static T? FindUp<T>(Graphic g) where T : class
    {
        for (Transform? t = g.Transform; t != null; t = t.Parent)
        {
            foreach (Component c in t.Owner.Components)
                if (c is T found && c.IsActiveAndEnabled) return found;
        }
        return null;
    }

    /// <summary>A press at the screen point; true when a canvas took it (the world must then ignore it).</summary>
    public bool PointerDown(Vector2 screenPoint)
    {
        Graphic? hit = HitTest(screenPoint);
        pressed = hit != null;
        IKeyboardTarget? newFocus = hit == null ? null : FindUp<IKeyboardTarget>(hit);
        if (!ReferenceEquals(newFocus, focus))
        {
            IKeyboardTarget? old = focus;
            focus = newFocus;
            if (old != null) Scene.Contain(old.OnBlur);
            if (newFocus != null) Scene.Contain(newFocus.OnFocus);
        }
        if (hit == null) return false;
        pointer.Position = screenPoint;
        pointer.PressPosition = screenPoint;
        pointer.Delta = Vector2.Zero;
        pointer.Dragging = false;
        pointer.PressedGraphic = hit;
        pointer.Wheel = 0;
        tapTarget = FindUp<ITapHandler>(hit);
        dragTarget = FindUp<IDragHandler>(hit);
        releaseTarget = FindUp<IReleaseHandler>(hit);
        IPressHandler? press = FindUp<IPressHandler>(hit);
        if (press != null) Scene.Contain(() => press.OnPress(pointer));
        return true;
    }

    /// <summary>A pointer movement; true while a press that a canvas took is held.</summary>
    public bool PointerMove(Vector2 screenPoint)
    {
        if (!pressed) return false;
        pointer.Delta = screenPoint - pointer.Position;
        pointer.Position = screenPoint;
        if (!pointer.Dragging && Vector2.Distance(screenPoint, pointer.PressPosition) >= DragThreshold)
        {
            pointer.Dragging = true;
            if (dragTarget != null) Scene.Contain(() => dragTarget.OnBeginDrag(pointer));
        }
        else if (pointer.Dragging && dragTarget != null && pointer.Delta != Vector2.Zero)
        {
            Scene.Contain(() => dragTarget.OnDrag(pointer));
        }
        return true;
    }

    /// <summary>The release; a tap goes out when it ends over the handler that was pressed, without a drag.</summary>
    public bool PointerUp(Vector2 screenPoint)
    {
        if (!pressed) return false;
        pressed = false;
        pointer.Delta = screenPoint - pointer.Position;
        pointer.Position = screenPoint;
        if (releaseTarget != null) Scene.Contain(() => releaseTarget.OnRelease(pointer));
        if (pointer.Dragging)
        {
            if (dragTarget != null) Scene.Contain(() => dragTarget.OnEndDrag(pointer));
        }
        else if (tapTarget != null)
        {
            Graphic? over = HitTest(screenPoint);
            ITapHandler? nowTarget = over == null ? null : FindUp<ITapHandler>(over);
            if (ReferenceEquals(nowTarget, tapTarget))
            {
                ITapHandler target = tapTarget;
                Scene.Contain(() => target.OnTap(pointer));
            }
        }
        tapTarget = null;
        dragTarget = null;
        releaseTarget = null;
        return true;
    }

    /// <summary>Mouse-wheel notches over the screen point; true when a canvas graphic lies under it.</summary>
    public bool PointerWheel(Vector2 screenPoint, float notches)
    {
        Graphic? hit = HitTest(screenPoint);
        if (hit == null) return false;
        IWheelHandler? handler = FindUp<IWheelHandler>(hit);
        if (handler != null)
        {
            pointer.Position = screenPoint;
            pointer.Wheel = notches;
            Scene.Contain(() => handler.OnWheel(pointer));
        }
        return true;
    }

    /// <summary>Typed characters for the focused field; false when nothing has the focus.</summary>
    public bool TypeText(string text)
    {
        if (focus == null || string.IsNullOrEmpty(text)) return false;
        IKeyboardTarget target = focus;
        Scene.Contain(() => target.OnTextTyped(text));
        return true;
    }

    public bool PressKey(EditKey key)
    {
        if (focus == null) return false;
        IKeyboardTarget target = focus;
        Scene.Contain(() => target.OnKey(key));
        return true;
    }

    /// <summary>Drops the keyboard focus (the focused field was hidden or destroyed).</summary>
    public void ClearFocus(IKeyboardTarget? only = null)
    {
        if (focus == null || (only != null && !ReferenceEquals(only, focus))) return;
        IKeyboardTarget old = focus;
        focus = null;
        Scene.Contain(old.OnBlur);
    }
}
