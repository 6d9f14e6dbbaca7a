/*
 * Shows one of three segments as selected and reports taps. UpdateCell fills the labels and
 * selection from the row; a tap restyles the buttons, stores the index in the row, then calls
 * SegmentedAction.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.Stats;

namespace Brisle.UI.Settings;

/// <summary>A row with three segments (suit count or animation speed).</summary>
public sealed class SegmentedCellView : ActionCellView
{
    public static readonly UiColor BackgroundColor = UiColor.FromBytes(32, 90, 42);

    [field: Wired] public UiButton? LeftButton { get; set; }
    [field: Wired] public UiButton? MiddleButton { get; set; }
    [field: Wired] public UiButton? RightButton { get; set; }
    [field: Wired] public UiText? LeftText { get; set; }
    [field: Wired] public UiText? MiddleText { get; set; }
    [field: Wired] public UiText? RightText { get; set; }
    public Action<SegmentedSettingItem, int>? SegmentedAction { get; set; }

    /// <summary>
    /// Null when the cell was filled with another kind of row; taps then change the styling only.
    /// </summary>
    private SegmentedSettingItem? _segmentedItem;

    public int SelectedIndex { get; private set; }

    /// <summary>
    /// Listeners are added once per cell, not per fill, or a reused cell would report each tap
    /// several times.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        LeftButton?.OnClick.AddListener(() => Tap(0));
        MiddleButton?.OnClick.AddListener(() => Tap(1));
        RightButton?.OnClick.AddListener(() => Tap(2));
    }

    public override void UpdateCell(SettingItem row)
    {
        base.UpdateCell(row);
        _segmentedItem = row as SegmentedSettingItem;
        if (_segmentedItem == null) return;
        bool suits = row.ItemType == SettingItemType.NumberOfSuits;
        Set(LeftText, suits ? "1" : Text("Slow"));
        Set(MiddleText, suits ? "2" : Text("Fast"));
        Set(RightText, suits ? "4" : Text("Off"));
        // Calls Select rather than Tap, so filling a cell does not report a change.
        Select(_segmentedItem.index);
    }

    public override void OnRecycled()
    {
        base.OnRecycled();
        // The next user of the cell must set its own handler.
        SegmentedAction = null;
    }

    private void Tap(int index)
    {
        Select(index);
        if (_segmentedItem == null) return;
        // Stored before the callback, so the handler and later refills see the new index.
        _segmentedItem.index = index;
        SegmentedAction?.Invoke(_segmentedItem, index);
    }

    private void Select(int index)
    {
        // Out-of-range values fall back to the first segment: both -1 and 3 select 0.
        int selected = index is 1 or 2 ? index : 0;
        SelectedIndex = selected;
        StatsSegment.Style(LeftButton, LeftText, selected == 0);
        StatsSegment.Style(MiddleButton, MiddleText, selected == 1);
        StatsSegment.Style(RightButton, RightText, selected == 2);
    }

    private static void Set(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
