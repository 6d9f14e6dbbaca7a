namespace Brisle.Platform.UI.Text;

/// <summary>The look of a stretch of rich text. <see cref="Link"/> is the link's index from 0, or -1.</summary>
public readonly record struct TextStyle(float Size, bool Bold, bool Underline, UiColor? Color, int Link, float LineHeightPercent);
