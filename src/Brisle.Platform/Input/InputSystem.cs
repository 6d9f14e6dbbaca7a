using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;

namespace Brisle.Platform.Input;

/// <summary>
/// Pointer and key input of a scene, an early frame system (before the start and every-frame calls).
/// A backend (the desktop window, a recorded input file, a test) injects events at any time; they are
/// handled in order at the start of the next frame. Single touch: the pointer is touch 0.
///
/// Routing of a touch: claimers first (the canvas layer, highest priority first); otherwise the topmost
/// enabled touch rectangle under the pointer (highest drawing order, then the later-created one) takes
/// the press, and gets the drag, release and click events of that touch.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    /// <summary>How far (pixels) the pointer must move from the press before the touch becomes a drag.</summary>
    public const float DefaultDragThreshold = 10f;
    private const float TapInterval = 0.5f;
    private const float TapSlop = 40f;

    private readonly Scene scene;
    private readonly Queue<InputEvent> pending = new();
    private readonly List<TouchRect> rects = new();
    private readonly List<(IPointerClaimer Claimer, int Priority)> claimers = new();
    private readonly List<Component> handlerBuffer = new();
    private readonly PointerEventData data = new();
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyUp = new bool[KeyCount];
    private readonly RawTouch[] touches = new RawTouch[1];
    private long nextCreationIndex;

    private bool pointerDown;
    private Vector2 pointerPosition;
    private IPointerClaimer? claimedBy;
    private bool dragPending;
    private Vector2 dragDelta;

    private bool beganThisFrame;
    private bool endedThisFrame;
    private Vector2 lastFramePosition;
    private int touchCount;
    private int tapCount;
    private double lastTapTime = double.NegativeInfinity;
    private Vector2 lastTapPosition;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private InputSystem(Scene scene) => this.scene = scene;

    /// <summary>The scene's input system, installed as an early system on first use.</summary>
    public static InputSystem Of(Scene scene) => scene.GetOrAddService(static s =>
    {
        var input = new InputSystem(s);
        s.AddEarlySystem(input);
        return input;
    });

    public float DragThresholdPixels { get; set; } = DefaultDragThreshold;
    /// <summary>Off at start; only touch 0 is ever reported either way.</summary>
    public bool MultiTouchEnabled { get; set; }
    public bool IsPointerDown => pointerDown;
    public Vector2 PointerPosition => pointerPosition;
    /// <summary>The data of the current (or last) touch.</summary>
    public PointerEventData CurrentTouch => data;

    /// <summary>Queues a pointer event at screen pixel (x, y), y up from the bottom-left corner.</summary>
    public void InjectPointer(PointerAction action, float x, float y) =>
        pending.Enqueue(new InputEvent(EventKind.Pointer, action, default, true, new Vector2(x, y)));

    /// <summary>Queues a key press (or release). Each press is a "went down" in the frame that handles it.</summary>
    public void InjectKey(Key key, bool down = true) =>
        pending.Enqueue(new InputEvent(EventKind.Key, default, key, down, default));

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => keyDown[(int)key];
    public bool GetKeyUp(Key key) => keyUp[(int)key];
    public bool GetKey(Key key) => keyHeld[(int)key];
    /// <summary>The phone's back key (Escape) went down this frame.</summary>
    public bool BackKeyDown => keyDown[(int)Key.Escape];

    /// <summary>A layer that takes the key this frame (a modal overlay) hides its press from everything after it.</summary>
    public void ConsumeKeyDown(Key key) => keyDown[(int)key] = false;

    /// <summary>A layer that takes every touch this frame hides the raw touches from gestures after it.</summary>
    public void ConsumeTouches() => touchCount = 0;

    /// <summary>Raw touches of this frame, for gestures; 0 or 1 with a single pointer.</summary>
    public int TouchCount => touchCount;

    public RawTouch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {touchCount} touches this frame.");
        return touches[index];
    }

    /// <summary>Adds a layer that may take touches before the world; higher priority is asked first, equal ones in the order added.</summary>
    public void AddPointerClaimer(IPointerClaimer claimer, int priority = 0)
    {
        int at = claimers.Count;
        while (at > 0 && claimers[at - 1].Priority < priority) at--;
        claimers.Insert(at, (claimer, priority));
    }

    public void RemovePointerClaimer(IPointerClaimer claimer)
    {
        claimers.RemoveAll(c => c.Claimer == claimer);
        if (claimedBy == claimer) claimedBy = null;
    }

    internal long NextCreationIndex() => nextCreationIndex++;
    internal void Register(TouchRect rect) => rects.Add(rect);
    internal void Unregister(TouchRect rect) => rects.Remove(rect);

    /// <summary>The topmost enabled rectangle under the screen point, or null.</summary>
    public TouchRect? HitTest(Vector2 screenPoint)
    {
        Camera? camera = Camera.FindMain(scene);
        TouchRect? best = null;
        int bestOrder = int.MinValue;
        foreach (TouchRect r in rects)
        {
            if (!r.IsActiveAndEnabled) continue;
            int order = r.EffectiveSortingOrder;
            if (best != null && (order < bestOrder || (order == bestOrder && r.CreationIndex < best.CreationIndex))) continue;
            if (!r.ContainsScreenPoint(camera, screenPoint)) continue;
            best = r;
            bestOrder = order;
        }
        return best;
    }

    public void RunFrame(Scene scene)
    {
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        beganThisFrame = false;
        endedThisFrame = false;
        Vector2 frameStart = pointerPosition;
        bool wasDown = pointerDown;

        while (pending.Count > 0)
        {
            InputEvent e = pending.Dequeue();
            if (e.Kind == EventKind.Key) ApplyKey(e.Key, e.Down);
            else ApplyPointer(e.Action, e.Position);
        }
        FlushDrag();
        UpdateRawTouches(wasDown, frameStart);
    }

    private void ApplyKey(Key key, bool down)
    {
        int k = (int)key;
        // Every injected press counts, even without a release in between: backends that report only
        // presses (edge-detected by the window library) must still get each one.
        if (down) keyDown[k] = true;
        else if (keyHeld[k]) keyUp[k] = true;
        keyHeld[k] = down;
    }

    private void ApplyPointer(PointerAction action, Vector2 position)
    {
        switch (action)
        {
            case PointerAction.Press:
                if (pointerDown) Release(position);
                Press(position);
                break;
            case PointerAction.Move:
                if (!pointerDown) { pointerPosition = position; return; }
                Move(position);
                break;
            case PointerAction.Release:
                if (!pointerDown) return;
                Release(position);
                break;
        }
    }

    private void Press(Vector2 position)
    {
        pointerDown = true;
        pointerPosition = position;
        beganThisFrame = true;
        double now = scene.Time.RealSeconds;
        tapCount = now - lastTapTime <= TapInterval && Vector2.Distance(position, lastTapPosition) <= TapSlop ? tapCount + 1 : 1;
        lastTapTime = now;
        lastTapPosition = position;

        data.Reset(0, position);
        claimedBy = null;
        dragPending = false;
        dragDelta = Vector2.Zero;
        foreach ((IPointerClaimer claimer, _) in claimers)
        {
            bool taken = false;
            scene.Contain(() => taken = claimer.TryClaimPress(data));
            if (taken) { claimedBy = claimer; return; }
        }

        TouchRect? hit = HitTest(position);
        if (hit == null) return;
        data.PressedRect = hit;
        data.PressedObject = hit.Owner;
        Deliver(hit.Owner, static (c, d) => { if (c is IPointerPressHandler h) h.OnPointerPress(d); });
    }

    private void Move(Vector2 position)
    {
        Vector2 delta = position - pointerPosition;
        pointerPosition = position;
        data.Position = position;
        if (claimedBy != null)
        {
            data.Delta = delta;
            // Through the state overload: a closure here would allocate on every frame of a drag.
            scene.Contain(static s => s.Claimer.OnClaimedMove(s.Data), (Claimer: claimedBy, Data: data));
            return;
        }
        if (delta == Vector2.Zero) return;
        if (!data.IsDragging && Vector2.Distance(position, data.PressPosition) >= DragThresholdPixels) data.IsDragging = true;
        dragDelta += delta;
        if (data.IsDragging) dragPending = true;
    }

    // Drags are sent once per frame with the frame's movement, and before a release of the same frame.
    private void FlushDrag()
    {
        if (!dragPending) return;
        dragPending = false;
        data.Delta = dragDelta;
        dragDelta = Vector2.Zero;
        if (data.DragCancelled || data.PressedObject == null) return;
        Deliver(data.PressedObject, static (c, d) => { if (c is IPointerDragHandler h) h.OnPointerDrag(d); });
    }

    private void Release(Vector2 position)
    {
        if (position != pointerPosition) Move(position);
        FlushDrag();
        pointerDown = false;
        endedThisFrame = true;
        data.Position = position;
        if (claimedBy != null)
        {
            IPointerClaimer claimer = claimedBy;
            claimedBy = null;
            scene.Contain(() => claimer.OnClaimedRelease(data));
            return;
        }
        SceneObject? pressed = data.PressedObject;
        if (pressed == null) return;
        Deliver(pressed, static (c, d) => { if (c is IPointerReleaseHandler h) h.OnPointerRelease(d); });
        if (data.IsDragging || pressed.IsDestroyed) return;
        TouchRect? over = HitTest(position);
        if (over != null && over.Owner == pressed)
            Deliver(pressed, static (c, d) => { if (c is IPointerClickHandler h) h.OnPointerClick(d); });
    }

    private void Deliver(SceneObject target, Action<Component, PointerEventData> call)
    {
        if (target.IsDestroyed) return;
        handlerBuffer.Clear();
        handlerBuffer.AddRange(target.Components);
        foreach (Component c in handlerBuffer)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { call(c, data); }
            catch (Exception ex) { scene.Host.Log.Exception(ex); }
        }
        handlerBuffer.Clear();
    }

    private void UpdateRawTouches(bool wasDown, Vector2 frameStart)
    {
        if (!pointerDown && !endedThisFrame) { touchCount = 0; return; }
        TouchPhase phase = endedThisFrame ? TouchPhase.Ended
            : beganThisFrame ? TouchPhase.Began
            : pointerPosition != frameStart ? TouchPhase.Moved
            : TouchPhase.Stationary;
        Vector2 delta = beganThisFrame || !wasDown ? Vector2.Zero : pointerPosition - lastFramePosition;
        touches[0] = new RawTouch(0, pointerPosition, delta, scene.Time.UnscaledDeltaTime, tapCount, phase);
        touchCount = 1;
        lastFramePosition = pointerPosition;
    }

    private enum EventKind { Pointer, Key }

    private readonly record struct InputEvent(EventKind Kind, PointerAction Action, Key Key, bool Down, Vector2 Position);
}
