namespace Brisle.Platform.Graphics.Drawing.Cards;

/// <summary>What a <see cref="PictureMark"/> draws.</summary>
public enum PictureMarkKind
{
    /// <summary>A filled rectangle with rounded corners.</summary>
    RoundedRect,
    /// <summary>The edge of a rounded rectangle, <see cref="PictureMark.Thickness"/> wide, drawn inside it.</summary>
    RoundedOutline,
    /// <summary>A filled shape seen whole from its first point: the rest of the points are its outline in order.</summary>
    Fan,
    /// <summary>One line of text, its box's top-left corner at (X, Y).</summary>
    Text,
}
