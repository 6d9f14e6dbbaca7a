using Brisle.Platform.UI;

namespace Brisle.UI.Settings;

/// <summary>A row of the settings list. Rows that set nothing keep the default item type.</summary>
public class SettingItem
{
    public CellType CellType { get; set; }
    public SettingItemType ItemType { get; set; } = SettingItemType.NumberOfSuits;
    public string Title { get; set; } = string.Empty;
    public UiSprite? Icon { get; set; }

    public override string ToString() => $"{CellType} {ItemType} \"{Title}\"";
}
