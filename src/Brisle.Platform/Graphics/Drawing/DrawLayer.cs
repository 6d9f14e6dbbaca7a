namespace Brisle.Platform.Graphics.Drawing;

/// <summary>Layers in drawing order: the board's sprites, then screen canvases, then ad placeholders and overlays.</summary>
public enum DrawLayer
{
    World = 0,
    Screen = 1,
    Overlay = 2,
}
