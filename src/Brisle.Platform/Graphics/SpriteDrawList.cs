using Brisle.Platform.Engine;

namespace Brisle.Platform.Graphics;

/// <summary>
/// The enabled sprite renderers of a scene in drawing order: ascending sorting order, then creation
/// order. Kept up to date by the renderers themselves; sorting reuses its list, so drawing allocates nothing.
/// </summary>
public sealed class SpriteDrawList
{
    private readonly List<SpriteRenderer> renderers = new();
    private long nextCreationIndex;

    private SpriteDrawList() { }

    public static SpriteDrawList Of(Scene scene) => scene.GetOrAddService(static _ => new SpriteDrawList());

    internal long NextCreationIndex() => nextCreationIndex++;

    internal void Add(SpriteRenderer renderer)
    {
        renderers.Add(renderer);
    }

    internal void Remove(SpriteRenderer renderer)
    {
        renderers.Remove(renderer);
    }

    /// <summary>
    /// Every enabled renderer (visible or not) sorted for drawing; check <see cref="SpriteRenderer.IsVisible"/>
    /// on each. The list is the draw list's own, reused every call: read it, do not change it.
    /// </summary>
    public List<SpriteRenderer> Sorted()
    {
        // Orders change every frame during drags and deals, so sort every call; the list is nearly sorted.
        renderers.Sort(DrawOrder.Comparison);
        return renderers;
    }

    public int Count => renderers.Count;

    /// <summary>Ascending sorting order, then creation order: a total order, so an unstable sort is still fixed.</summary>
    public sealed class DrawOrder : IComparer<SpriteRenderer>
    {
        public static readonly DrawOrder Instance = new();
        // A cached delegate: sorting with an IComparer would make a new one on every call.
        internal static readonly Comparison<SpriteRenderer> Comparison = Instance.Compare;

        public int Compare(SpriteRenderer? a, SpriteRenderer? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            int c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
        }
    }
}
