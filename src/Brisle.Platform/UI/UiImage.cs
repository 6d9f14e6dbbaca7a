using Brisle.Platform.Engine;
using System.Numerics;

namespace Brisle.Platform.UI;

/// <summary>A picture (or a plain coloured rectangle without one) stretched over its rectangle.</summary>
public class UiImage : Graphic
{
    [field: Wired] public UiSprite? Sprite { get; set; }

    /// <summary>Gives the rectangle the sprite's own size (one canvas unit per sprite pixel).</summary>
    public void SetOwnSize()
    {
        if (Sprite == null) return;
        Rect.SetSize(Axis.Horizontal, Sprite.Width);
        Rect.SetSize(Axis.Vertical, Sprite.Height);
    }

    public override Vector2? PreferredSize => Sprite?.Size;

    protected internal override void Emit(CanvasDrawList list, in DrawState state)
    {
        UiColor c = Color.Fade(state.Alpha);
        if (c.A <= 0) return;
        Box box = Rect.WorldBox;
        if (Sprite != null) list.AddImage(box, Sprite.Picture, c, state.Clip);
        else list.AddRect(box, c, state.Clip);
    }
}
