using Brisle.Platform.Engine;

namespace Brisle.Platform.Tween;

/// <summary>
/// The tweening library of a scene: a late frame system (after the routines) that advances every running
/// tween, sequence and delayed call once per frame in the order they were built, so that of several
/// tweens on one property the later one is applied last. Animations built during this pass (in a
/// callback) first move on the next frame. Advancing allocates nothing.
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    public const int DefaultTweenCapacity = 300;
    public const int DefaultSequenceCapacity = 250;

    private readonly Scene scene;
    private readonly List<Animation> running = new();

    private TweenEngine(Scene scene) => this.scene = scene;

    /// <summary>The scene's tween engine, installed as a late system on first use.</summary>
    public static TweenEngine Of(Scene scene) => scene.GetOrAddService(static s =>
    {
        var engine = new TweenEngine(s);
        s.AddLateSystem(engine);
        return engine;
    });

    public Scene Scene => scene;

    /// <summary>The ease of every tween that names none: <see cref="Ease.OutQuad"/>. Sequences default to linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Room reserved for single tweens and sequences; a hint of sizes only, never a limit.</summary>
    public int TweenCapacity { get; private set; } = DefaultTweenCapacity;
    public int SequenceCapacity { get; private set; } = DefaultSequenceCapacity;

    public void SetCapacity(int tweens, int sequences)
    {
        TweenCapacity = Math.Max(tweens, 0);
        SequenceCapacity = Math.Max(sequences, 0);
        if (running.Capacity < TweenCapacity + SequenceCapacity) running.Capacity = TweenCapacity + SequenceCapacity;
    }

    /// <summary>Top-level animations still in the engine (playing, or completed and kept alive).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (Animation a in running) if (a.IsActive && a.Parent == null) n++;
            return n;
        }
    }

    internal void Add(Animation animation)
    {
        if (running.Count == 0 && running.Capacity < TweenCapacity + SequenceCapacity) running.Capacity = TweenCapacity + SequenceCapacity;
        running.Add(animation);
    }


    public void RunFrame(Scene scene)
    {
        float scaled = scene.Time.DeltaTime;
        float real = scene.Time.UnscaledDeltaTime;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Animation a = running[i];
            if (a.Parent != null || !a.IsActive) continue;
            try { a.Step(scaled, real); }
            catch (Exception ex)
            {
                // A setter that throws would throw every frame: log it once and end the tween.
                scene.Host.Log.Exception(ex);
                a.EndQuietly();
            }
        }
        Compact();
    }

    private void Compact()
    {
        int keep = 0;
        for (int i = 0; i < running.Count; i++)
        {
            Animation a = running[i];
            if (a.Parent != null || !a.IsActive) continue;
            running[keep++] = a;
        }
        if (keep < running.Count) running.RemoveRange(keep, running.Count - keep);
    }

    internal void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { scene.Host.Log.Exception(ex); }
    }

    internal void Guard(Animation child, float time)
    {
        try { child.Goto(time); }
        catch (Exception ex)
        {
            scene.Host.Log.Exception(ex);
            child.EndQuietly();
        }
    }
}
