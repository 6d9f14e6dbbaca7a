/*
 * Sorts settings rows by kind; ActionCellView hides the background for None.
 */
namespace Brisle.UI.Settings;

public enum CellType
{
    Header = 0,
    Toggle = 1,
    Segmented = 2,
    Separator = 3,
    Action = 4,
    Info = 5,
    None = 6,
}
