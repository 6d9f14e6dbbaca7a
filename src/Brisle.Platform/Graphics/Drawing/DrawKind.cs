namespace Brisle.Platform.Graphics.Drawing;

public enum DrawKind
{
    /// <summary>A picture stretched over four arbitrary corners.</summary>
    Quad,
    /// <summary>A solid rectangle, optionally with rounded corners.</summary>
    Rect,
    /// <summary>One line of text.</summary>
    Text,
}
