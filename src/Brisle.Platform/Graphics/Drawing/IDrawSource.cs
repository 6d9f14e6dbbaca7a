using Brisle.Platform.Engine;

namespace Brisle.Platform.Graphics.Drawing;

/// <summary>Something that adds its own commands to each frame's list (a screen canvas, an ad placeholder).</summary>
public interface IDrawSource
{
    /// <summary>Adds this frame's commands; set <see cref="DrawList.Layer"/> and <see cref="DrawList.Order"/> first.</summary>
    void Draw(DrawList list, Scene scene);
}
