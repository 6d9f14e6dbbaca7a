namespace Brisle.UI.Settings;

public sealed class SegmentedSettingItem : SettingItem
{
    /// <summary>The selected segment: 0, 1 or 2.</summary>
    public int index;
}
