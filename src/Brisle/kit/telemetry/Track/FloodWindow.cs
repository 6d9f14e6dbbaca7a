using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// What was counted against one flood limit in the last flood time, oldest first, with its running sum. Time is
/// <see cref="TimeUtil"/>'s, so tests move the host's clock instead of waiting.
/// </summary>
internal sealed class FloodWindow
{
    private readonly Queue<FloodWindowItem> items = new();

    public int Count { get; private set; }

    /// <summary>Counts <paramref name="count"/> against <paramref name="max"/>; answers how many are over the limit (0 when none).</summary>
    public int Check(int count, int max, TimeSpan floodTime)
    {
        if (floodTime <= TimeSpan.Zero) return 0;
        DateTime now = TimeUtil.CurrentDateTime();
        if (max < 1)
        {
            Record(count, now);
            return 0;
        }
        DateTime oldest = now - floodTime;
        while (items.Count > 0 && items.Peek().Timestamp < oldest) Count -= items.Dequeue().Count;
        if (Count + count <= max)
        {
            Record(count, now);
            return 0;
        }
        int excess = Count + count - max;
        if (Count < max) Record(max - Count, now);
        return excess;
    }

    private void Record(int count, DateTime now)
    {
        items.Enqueue(new FloodWindowItem(count, now));
        Count += count;
    }
}
