namespace Brisle.Platform.Engine;

/// <summary>
/// A running scene: its objects, the frame loop and the per-frame systems (input, tweens, drawing).
///
/// Frame order (<see cref="Step"/>):
/// 1. time advances from the clock (delta capped at <see cref="FrameTime.MaximumDeltaTime"/>);
/// 2. queued application events (pause, resume, focus, quit) are delivered, then work posted from other threads runs;
/// 3. early systems run (input and pointer events);
/// 4. before-first-frame calls of components not yet started, in the order they were added;
/// 5. every-frame calls of every live, enabled component, in the order they were added;
/// 6. frame routines resume;
/// 7. late systems run (tweens and delayed calls);
/// 8. render systems run (drawing);
/// 9. end-of-frame calls, then end-of-frame routine waits;
/// 10. objects marked for destruction are destroyed.
/// Every call is contained: a throw is logged as an Exception and the frame goes on.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> frameSnapshot = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly Queue<Action> appEvents = new();
    private readonly List<IFrameSystem> earlySystems = new();
    private readonly List<IFrameSystem> lateSystems = new();
    private readonly List<IFrameSystem> renderSystems = new();
    private readonly Queue<Action> posted = new();
    private readonly object postedGate = new();
    private double lastRealSeconds = double.NaN;
    private bool quitting;
    private volatile int loopThreadId;

    public Scene(HostContext host, IClock? clock = null)
    {
        Host = host;
        Clock = clock ?? host.Clock;
        Routines = new RoutineRunner(this);
        loopThreadId = Environment.CurrentManagedThreadId;
        // Code that only knows its device (the kit's hidden objects) finds the running scene as host.TryGet<Scene>().
        lock (registrationGate)
        {
            Scene? registered = host.TryGet<Scene>();
            if (registered == null || registered.QuitRequested) host.Set(this);
        }
    }

    private static readonly object registrationGate = new();

    /// <summary>True on the thread that steps this scene (before the first frame: the thread that built it).</summary>
    public bool IsLoopThread => Environment.CurrentManagedThreadId == loopThreadId;

    /// <summary>
    /// Hands work from any thread to the loop: it runs at the start of the next frame, after the
    /// application events, in posting order, contained like every other call.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (postedGate) posted.Enqueue(action);
    }

    public HostContext Host { get; }
    public IClock Clock { get; }
    public FrameTime Time { get; } = new();
    public RoutineRunner Routines { get; }
    public IReadOnlyList<SceneObject> Objects => objects;
    public bool IsQuitting => quitting;
    /// <summary>Set once the quit calls ran; the loop should end.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    /// <summary>Where the mouse-and-keys input system, pointer routing and similar run: before the start and every-frame calls.</summary>
    public void AddEarlySystem(IFrameSystem system) => earlySystems.Add(system);
    /// <summary>Tweens and delayed calls: after the routines.</summary>
    public void AddLateSystem(IFrameSystem system) => lateSystems.Add(system);
    /// <summary>Drawing: after the late systems, before the end of the frame.</summary>
    public void AddRenderSystem(IFrameSystem system) => renderSystems.Add(system);

    private readonly Dictionary<Type, object> services = new();

    /// <summary>
    /// The scene's own service of the type (input, tweens, drawing lists), made by <paramref name="create"/>
    /// on first use; a service that must run each frame registers itself as a system when it is made.
    /// </summary>
    public T GetOrAddService<T>(Func<Scene, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out object? s)) return (T)s;
        T made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? TryGetService<T>() where T : class => services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>The screen facts of this scene's device (pixel size; the backend updates it on a resize).</summary>
    public Graphics.Screen Screen => Host.GetOrAdd(static _ => new Graphics.Screen());

    public T? GetSystem<T>() where T : class
    {
        foreach (var list in new[] { earlySystems, lateSystems, renderSystems })
            foreach (IFrameSystem s in list)
                if (s is T t) return t;
        return null;
    }

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPosition: false);
        return obj;
    }

    /// <summary>The first live object with the tag, or null ("not found").</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject o in objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) => objects.Where(o => !o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy).ToList();

    public SceneObject? FindByName(string name)
    {
        foreach (SceneObject o in objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    /// <summary>The first live component of the type on an active object.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>
    /// An active copy of <paramref name="template"/> and its whole child hierarchy, under
    /// <paramref name="parent"/> (keeping the template's local placement) or at the template's world
    /// placement. Each component is a new instance with its set-up copied (see <see cref="WiredAttribute"/>),
    /// and references into the template hierarchy point at the copies. The copies' created and enabled calls
    /// run inside this call (all created calls first); their before-first-frame calls come before their first frame.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed object '{template.Name}'.");
        if (template.Scene != this) throw new InvalidOperationException($"'{template.Name}' belongs to another scene.");

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Template, Component Copy)>();
        var made = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        SceneObject root = CopyObject(template, parent, isRoot: true, map, pairs, made);
        foreach ((Component t, Component c) in pairs) TemplateCopier.CopyFields(t, c, map);

        foreach ((_, Component c) in pairs) components.Add(c);
        foreach ((_, Component c) in pairs)
        {
            if (c.IsDestroyed || c.createdCalled || !c.Owner.ActiveInHierarchy) continue;
            c.createdCalled = true;
            Invoke(c, static x => x.OnCreated());
        }
        foreach ((_, Component c) in pairs)
            if (!c.IsDestroyed && c.Owner.ActiveInHierarchy) Activate(c);
        return root;
    }

    private SceneObject CopyObject(SceneObject source, Transform? parent, bool isRoot, Dictionary<object, object> map,
        List<(Component, Component)> pairs, HashSet<SceneObject> made)
    {
        var copy = new SceneObject(this, source.Name)
        {
            Tag = source.Tag,
            HideFlags = source.HideFlags,
            KeepAcrossLoads = source.KeepAcrossLoads,
        };
        // The copy itself is active; objects under it keep their own flags.
        if (!isRoot && !source.ActiveSelf) copy.SetActiveSelfSilently(false);
        objects.Add(copy);
        made.Add(copy);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        Transform from = source.Transform, to = copy.Transform;
        if (parent != null) to.SetParent(parent, keepWorldPosition: false);
        if (parent != null || !isRoot)
        {
            to.LocalPosition = from.LocalPosition;
            to.LocalEulerAngles = from.LocalEulerAngles;
            to.LocalScale = from.LocalScale;
        }
        else
        {
            to.LocalPosition = from.Position;
            to.LocalEulerAngles = from.EulerAngles;
            to.LocalScale = from.LossyScale;
        }

        foreach (Component c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Owner = copy;
            cc.SetEnabledSilently(c.Enabled);
            copy.AddComponentInternal(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (Transform child in from.Children.ToArray())
        {
            // Copying under a descendant of the template must not copy the copy.
            if (made.Contains(child.Owner)) continue;
            CopyObject(child.Owner, to, isRoot: false, map, pairs, made);
        }
        return copy;
    }

    internal Component AttachComponent(SceneObject obj, Component component)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{obj.Name}'.");
        component.Owner = obj;
        obj.AddComponentInternal(component);
        components.Add(component);
        if (obj.ActiveInHierarchy) Activate(component);
        return component;
    }

    // Created, then enabled, then queued for its before-first-frame call.
    private void Activate(Component c)
    {
        if (!c.createdCalled)
        {
            c.createdCalled = true;
            Invoke(c, static x => x.OnCreated());
        }
        if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Invoke(c, static x => x.OnEnabled());
        }
        if (c.Enabled && !c.startCalled && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Invoke(c, static x => x.OnDisabled());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Owner.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c); else Deactivate(c);
    }

    internal void OnHierarchyActivationChanged(SceneObject root, bool active)
    {
        // Components of descendants whose own flags keep them hidden are left alone.
        Visit(root, isRoot: true);

        void Visit(SceneObject o, bool isRoot)
        {
            // The root's own flag is the one that just changed; descendants hidden by their own flag stay as they are.
            if (!isRoot && !o.ActiveSelf) return;
            foreach (Component c in o.Components.ToArray())
            {
                if (active) Activate(c); else Deactivate(c);
            }
            if (!active) Routines.StopAllOf(o);
            foreach (Transform child in o.Transform.Children.ToArray()) Visit(child.Owner, isRoot: false);
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || destroyQueue.Contains(obj)) return;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        pendingComponentDestroys.Add(component);
    }

    private readonly List<Component> pendingComponentDestroys = new();

    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        foreach (Transform child in obj.Transform.Children.ToArray()) DestroyImmediate(child.Owner);
        foreach (Component c in obj.Components.ToArray()) DestroyComponentNow(c);
        Routines.StopAllOf(obj);
        obj.IsDestroyed = true;
        obj.Transform.SetParent(null, keepWorldPosition: false);
        objects.Remove(obj);
        destroyQueue.Remove(obj);
    }

    public void DestroyImmediate(Component? component)
    {
        if (component != null) DestroyComponentNow(component);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Invoke(c, static x => x.OnDisabled());
        }
        Routines.StopAll(c);
        if (c.createdCalled) Invoke(c, static x => x.OnDestroyed());
        c.IsDestroyed = true;
        c.Owner.RemoveComponentInternal(c);
        components.Remove(c);
        startQueue.Remove(c);
    }

    /// <summary>Queues an application event; it is delivered at the start of the next frame.</summary>
    public void PostPause(bool paused) => appEvents.Enqueue(() => DeliverPause(paused));
    public void PostFocus(bool focused) => appEvents.Enqueue(() => DeliverFocus(focused));

    /// <summary>The application's quit: runs every quit call, then destroys every object.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        foreach (Component c in components.ToArray())
            if (!c.IsDestroyed && c.createdCalled) Invoke(c, static x => x.OnApplicationQuit());
        foreach (Action hook in quitHooks.ToArray()) Contain(hook);
        foreach (SceneObject o in objects.ToArray())
            if (o.Transform.Parent == null) DestroyImmediate(o);
        QuitRequested = true;
    }

    private readonly List<Action> quitHooks = new();

    /// <summary>Runs after the components' quit calls (the platform saves its stores there).</summary>
    public void AddQuitHook(Action hook) => quitHooks.Add(hook);

    private void DeliverPause(bool paused)
    {
        IsPaused = paused;
        foreach (Component c in components.ToArray())
            if (c.IsActiveAndEnabled) Invoke(c, x => x.OnApplicationPause(paused));
    }

    private void DeliverFocus(bool focused)
    {
        HasFocus = focused;
        foreach (Component c in components.ToArray())
            if (c.IsActiveAndEnabled) Invoke(c, x => x.OnApplicationFocus(focused));
    }

    /// <summary>Runs one frame, reading the time from the clock.</summary>
    public void Step()
    {
        double now = Clock.RealSeconds;
        double delta = double.IsNaN(lastRealSeconds) ? 0 : now - lastRealSeconds;
        lastRealSeconds = now;
        RunFrame(now, delta);
    }

    /// <summary>Runs one frame as if <paramref name="realDelta"/> seconds of real time had passed (tests).</summary>
    public void Step(float realDelta)
    {
        if (Clock is ManualClock manual) manual.Advance(realDelta);
        double now = Clock.RealSeconds;
        lastRealSeconds = now;
        RunFrame(now, realDelta);
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="realDelta"/> seconds each.</summary>
    public void StepFrames(int frames, float realDelta = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(realDelta);
    }

    /// <summary>Steps frames of 1/60 s until the seconds have passed.</summary>
    public void StepSeconds(float seconds, float realDelta = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / realDelta - 1e-6);
        StepFrames(Math.Max(frames, 1), realDelta);
    }

    private void RunFrame(double now, double rawDelta)
    {
        if (QuitRequested) return;
        Host.Preferences.BeginFrame();
        try { RunFrameBody(now, rawDelta); }
        finally { Host.Preferences.EndFrame(); }
    }

    private void RunFrameBody(double now, double rawDelta)
    {
        loopThreadId = Environment.CurrentManagedThreadId;
        Time.LastFrameDuration = (float)rawDelta;
        float capped = (float)Math.Min(Math.Max(rawDelta, 0), Time.MaximumDeltaTime);
        Time.RealSeconds = now;
        Time.UnscaledDeltaTime = capped;
        Time.DeltaTime = capped * Time.TimeScale;
        Time.Time += Time.DeltaTime;
        Time.FrameCount++;

        while (appEvents.Count > 0) Contain(appEvents.Dequeue());
        if (QuitRequested) return;
        RunPosted();

        RunSystems(earlySystems);
        RunStarts();

        frameSnapshot.Clear();
        frameSnapshot.AddRange(components);
        foreach (Component c in frameSnapshot)
        {
            if (!c.startCalled || !c.IsActiveAndEnabled) continue;
            Invoke(c, static x => x.OnUpdate());
        }

        Routines.RunFrame();
        RunSystems(lateSystems);
        RunSystems(renderSystems);

        frameSnapshot.Clear();
        frameSnapshot.AddRange(components);
        foreach (Component c in frameSnapshot)
        {
            if (!c.startCalled || !c.IsActiveAndEnabled) continue;
            Invoke(c, static x => x.OnEndOfFrame());
        }
        frameSnapshot.Clear();
        Routines.RunEndOfFrame();

        foreach (Component c in pendingComponentDestroys.ToArray()) DestroyComponentNow(c);
        pendingComponentDestroys.Clear();
        foreach (SceneObject o in destroyQueue.ToArray()) DestroyImmediate(o);
        destroyQueue.Clear();
    }

    // Only what was posted before the drain began runs now; work posted meanwhile waits for the next frame.
    private void RunPosted()
    {
        int count;
        lock (postedGate) count = posted.Count;
        for (int i = 0; i < count; i++)
        {
            Action next;
            lock (postedGate) next = posted.Dequeue();
            Contain(next);
        }
    }

    /// <summary>Runs the before-first-frame calls that are due, including those queued by earlier ones.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            Component c = startQueue[i];
            if (c.IsDestroyed || c.startCalled) continue;
            if (!c.IsActiveAndEnabled) { c.startQueued = false; continue; }
            c.startCalled = true;
            Invoke(c, static x => x.OnStart());
        }
        startQueue.Clear();
    }

    // By index: a system installed by another's run (a service made on its first use, from a tap) joins at the end.
    private void RunSystems(List<IFrameSystem> systems)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].RunFrame(this); }
            catch (Exception ex) { Host.Log.Exception(ex); }
        }
    }

    private void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { Host.Log.Exception(ex); }
    }

    /// <summary>Runs a callback with exception containment: a throw is logged and swallowed.</summary>
    public void Contain(Action action)
    {
        try { action(); }
        catch (Exception ex) { Host.Log.Exception(ex); }
    }

    /// <summary>The same with the callback's state passed in, so a static lambda needs no closure each call.</summary>
    public void Contain<TState>(Action<TState> action, TState state)
    {
        try { action(state); }
        catch (Exception ex) { Host.Log.Exception(ex); }
    }
}
