using Brisle.Platform.Engine;
using Brisle.Platform.UI.Widgets;

namespace Brisle.UI.Settings;

/// <summary>A row with an on/off switch (a slider from 0 to 1); any of its tap areas flips it.</summary>
public sealed class ToggleCellView : ActionCellView
{
    [field: Wired] public UiSlider? Slider { get; set; }
    [field: Wired] public List<ClickDetector> _clickables { get; set; } = new();
    public Action<ToggleSettingItem, bool>? ToggleAction { get; set; }

    private ToggleSettingItem? _toggleItem;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Wired at creation rather than before the first frame: a cell is filled in the frame it is made.
        Slider?.OnValueChanged.AddListener(OnSliderChanged);
        foreach (ClickDetector area in _clickables) area.OnClick = Flip;
    }

    public override void UpdateCell(SettingItem row)
    {
        base.UpdateCell(row);
        _toggleItem = row as ToggleSettingItem;
        // Filling a (reused) cell shows the row's state; it is not a change of the setting.
        Slider?.SetValueWithoutNotify(_toggleItem?.Checked == true ? 1f : 0f);
    }

    public void UpdateChecker(bool on) => Slider?.SetValueWithoutNotify(on ? 1f : 0f);

    public override void OnRecycled()
    {
        base.OnRecycled();
        ToggleAction = null;
    }

    private void Flip()
    {
        Scene.Host.Log.Log("OnClick");
        if (Slider == null || _toggleItem == null) return;
        Slider.Value = _toggleItem.Checked ? 0f : 1f;
    }

    private void OnSliderChanged(float value)
    {
        if (_toggleItem == null) return;
        bool on = (int)value == 1;
        _toggleItem.Checked = on;
        ToggleAction?.Invoke(_toggleItem, on);
    }
}
