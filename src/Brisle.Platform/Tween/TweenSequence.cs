namespace Brisle.Platform.Tween;

/// <summary>
/// A timeline of tweens, intervals and callbacks. <see cref="Append"/> places a tween at the cursor and
/// moves the cursor to its end; <see cref="AppendInterval"/> moves the cursor (a negative interval pulls
/// the next tween earlier, never before 0); <see cref="Join"/> starts a tween with the last placed one;
/// <see cref="Insert"/> places one at a time without moving the cursor. The sequence's ease warps its whole
/// timeline on top of each child's own ease. Its length is the latest end of its children or the cursor.
/// </summary>
public sealed class TweenSequence : Animation
{
    private readonly List<Item> items = new();
    private float cursor;
    private float lastStart;
    private float lastTime = -1f;

    internal TweenSequence(TweenEngine engine) : base(engine) => Ease = Ease.Linear;

    public override float Duration
    {
        get
        {
            float end = MathF.Max(cursor, 0f);
            foreach (Item item in items)
                if (item.Child != null) end = MathF.Max(end, item.At + item.Child.Duration);
            return end;
        }
    }

    public TweenSequence Append(Animation tween)
    {
        float at = MathF.Max(cursor, 0f);
        Place(at, tween);
        cursor = at + tween.Duration;
        return this;
    }

    public TweenSequence Join(Animation tween)
    {
        Place(lastStart, tween);
        cursor = MathF.Max(cursor, lastStart + tween.Duration);
        return this;
    }

    public TweenSequence Insert(float at, Animation tween)
    {
        Place(MathF.Max(at, 0f), tween);
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        cursor += float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }

    public TweenSequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AddItem(new Item(MathF.Max(cursor, 0f), null, callback));
        return this;
    }

    public TweenSequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AddItem(new Item(MathF.Max(at, 0f), null, callback));
        return this;
    }

    private void Place(float at, Animation tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent != null || tween.Started || !tween.IsActive)
            throw new InvalidOperationException("Only a new tween that is in no other sequence can be added to a sequence.");
        tween.Parent = this;
        lastStart = at;
        AddItem(new Item(at, tween, null));
    }

    // Kept sorted by time, stable for equal times, so that one pass plays things in timeline order.
    private void AddItem(Item item)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].At > item.At) i--;
        items.Insert(i, item);
    }

    internal override bool IsTargetGone
    {
        get
        {
            bool anyTween = false;
            foreach (Item item in items)
            {
                if (item.Child == null) continue;
                anyTween = true;
                if (!item.Child.IsTargetGone) return false;
            }
            return anyTween;
        }
    }

    internal override void Begin() { }

    internal override void Goto(float time)
    {
        float duration = Duration;
        float t = duration <= 0f ? 0f : Easing.Evaluate(Ease, time / duration) * duration;
        if (time >= duration) t = duration;
        float previous = lastTime;
        lastTime = t;
        for (int i = 0; i < items.Count; i++)
        {
            if (!IsActive) return;
            Item item = items[i];
            if (item.Callback != null)
            {
                if (item.At > previous && item.At <= t) engine.Invoke(item.Callback);
                continue;
            }
            Animation child = item.Child!;
            if (t < item.At || !child.IsActive || child.IsTargetGone) continue;
            if (!child.Started)
            {
                child.Started = true;
                child.Begin();
            }
            float local = MathF.Min(t - item.At, child.Duration);
            engine.Guard(child, local);
            if (local >= child.Duration && !child.CompletedInParent)
            {
                child.CompletedInParent = true;
                child.InvokeCompleted();
            }
        }
    }

    internal override void ResetPlayback()
    {
        lastTime = -1f;
        foreach (Item item in items)
        {
            if (item.Child == null) continue;
            item.Child.CompletedInParent = false;
            item.Child.ResetPlayback();
        }
    }

    internal override void OnKilledInternal()
    {
        // Children die with their sequence, silently: only the sequence's own killed callback runs.
        foreach (Item item in items) item.Child?.EndQuietly();
    }

    internal override bool IsSequence => true;

    private readonly record struct Item(float At, Animation? Child, Action? Callback);
}
