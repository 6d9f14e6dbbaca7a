/*
 * Adds an on/off state, false until it is set, to a setting item.
 */
namespace Brisle.UI.Settings;

public sealed class ToggleSettingItem : SettingItem
{
    public bool Checked { get; set; }
}
