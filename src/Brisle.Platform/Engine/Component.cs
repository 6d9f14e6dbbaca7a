using System.Collections;

namespace Brisle.Platform.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls it once when created, when enabled and
/// disabled, once before its first frame, every frame, at the end of every frame, when destroyed, and on
/// the application's pause, focus and quit.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool createdCalled;
    internal bool startCalled;
    internal bool startQueued;
    internal bool enabledCalled;

    /// <summary>Set by the scene when the component is attached.</summary>
    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public Scene Scene => Owner.Scene;
    public FrameTime Time => Owner.Scene.Time;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            Scene.OnComponentEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Before the component's first frame.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    /// <summary>After every frame's drawing.</summary>
    protected internal virtual void OnEndOfFrame() { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>One call for both: <paramref name="paused"/> true on pause, false on resume.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a frame routine; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);
    public void StopRoutine(RoutineHandle? handle) { if (handle != null) Scene.Routines.Stop(handle); }
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
