using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.UI.Widgets;

/// <summary>
/// A vertical list that keeps cells only for the rows in view: rows scrolled out hand their cells back
/// to a pool per template, and rows scrolled in take cells from it. Cells hang from the content's top,
/// each as tall as the source says.
/// </summary>
public sealed class RecyclingListView : Component
{
    private readonly Dictionary<ListCell, Stack<ListCell>> pools = new();
    private readonly Dictionary<int, ListCell> active = new();
    private readonly List<float> tops = new();
    private readonly List<float> heights = new();
    private float lastOffset = float.NaN;
    private float lastViewport = float.NaN;

    [field: Wired] public UiScrollView? ScrollView { get; set; }
    [field: Wired] public IRecyclingListSource? Source { get; set; }
    [field: Wired] public float Spacing { get; set; }

    /// <summary>Makes a fresh copy of a template; by default the scene's copy of the template's object.</summary>
    public Func<ListCell, Transform, ListCell>? CopyTemplate { get; set; }

    public int RowCount => heights.Count;
    public IReadOnlyCollection<ListCell> ActiveCells => active.Values;

    /// <summary>A cell copied from the template, reused from the pool when one is free.</summary>
    public ListCell GetCellView(ListCell template)
    {
        if (pools.TryGetValue(template, out Stack<ListCell>? pool))
        {
            while (pool.Count > 0)
            {
                ListCell reused = pool.Pop();
                if (reused.IsDestroyed) continue;
                reused.Owner.SetActive(true);
                return reused;
            }
        }
        Transform parent = ScrollView?.Content?.Transform ?? Transform;
        ListCell made = CopyTemplate != null
            ? CopyTemplate(template, parent)
            : Scene.Instantiate(template.Owner, parent).GetComponent<ListCell>()
              ?? throw new InvalidOperationException($"The copy of '{template.Name}' has no list cell.");
        made.Template = template;
        if (made.Transform.Parent != parent) made.Transform.SetParent(parent, keepWorldPosition: false);
        made.Owner.SetActive(true);
        return made;
    }

    /// <summary>
    /// Asks the source again for every row and shows them from <paramref name="scrollPositionFactor"/>
    /// (0 the top, 1 the bottom).
    /// </summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        foreach (ListCell c in active.Values.ToList()) Recycle(c);
        active.Clear();
        tops.Clear();
        heights.Clear();
        int count = Source?.GetNumberOfCells(this) ?? 0;
        float y = 0;
        for (int i = 0; i < count; i++)
        {
            float h = MathF.Max(0, Source!.GetCellViewSize(this, i));
            tops.Add(y);
            heights.Add(h);
            y += h + (i + 1 < count ? Spacing : 0);
        }
        if (ScrollView?.Content != null)
        {
            ScrollView.PrepareContent();
            ScrollView.Content.SetSize(Axis.Vertical, y);
            ScrollView.VerticalNormalizedPosition = 1f - Math.Clamp(scrollPositionFactor, 0f, 1f);
        }
        lastOffset = float.NaN;
        RefreshVisible();
    }

    /// <summary>Fills every shown row again without changing the scroll position.</summary>
    public void RefreshActiveCellViews()
    {
        foreach (int index in active.Keys.ToList())
        {
            Recycle(active[index]);
            active.Remove(index);
        }
        lastOffset = float.NaN;
        RefreshVisible();
    }

    protected internal override void OnUpdate() => RefreshVisible();

    private void RefreshVisible()
    {
        if (Source == null || ScrollView?.Viewport == null) return;
        float offset = ScrollView.Offset;
        float view = ScrollView.Viewport.Height;
        if (offset == lastOffset && view == lastViewport) return;
        lastOffset = offset;
        lastViewport = view;
        int first = -1, last = -2;
        for (int i = 0; i < tops.Count; i++)
        {
            if (tops[i] + heights[i] <= offset || tops[i] >= offset + view) continue;
            if (first < 0) first = i;
            last = i;
        }
        foreach (int index in active.Keys.ToList())
        {
            if (index >= first && index <= last) continue;
            Recycle(active[index]);
            active.Remove(index);
        }
        for (int i = first; i <= last && i >= 0; i++)
        {
            if (active.ContainsKey(i)) continue;
            ListCell cell = Source.GetCellView(this, i, i);
            cell.DataIndex = i;
            cell.CellIndex = i;
            UiRect r = cell.Rect;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(0, heights[i]);
            r.AnchoredPosition = new Vector2(0, -tops[i]);
            active[i] = cell;
        }
    }

    private void Recycle(ListCell cell)
    {
        if (cell.IsDestroyed) return;
        cell.DataIndex = -1;
        cell.CellIndex = -1;
        Scene.Contain(cell.OnRecycled);
        cell.Owner.SetActive(false);
        ListCell key = cell.Template ?? cell;
        if (!pools.TryGetValue(key, out Stack<ListCell>? pool)) pools[key] = pool = new Stack<ListCell>();
        pool.Push(cell);
    }
}
