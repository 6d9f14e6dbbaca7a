/*
 * Names where text sits in its box on each axis.
 */
namespace Brisle.Platform.UI.Text;

public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
