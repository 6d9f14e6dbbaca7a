using Brisle.Platform.Engine;
using Brisle.Platform.UI;

namespace Brisle.UI.SceneSetup;

/// <summary>
/// Draws the screens' named pictures (icons and record markers), which have no artwork of their own: each
/// frame it gives its image the colour of the picture it shows and a glyph text on top, and shows the
/// marker object only for pictures that carry one.
/// </summary>
public sealed class PictureFace : Component
{
    public readonly record struct Face(UiColor Color, string Glyph, UiColor GlyphColor, bool Marker);

    [field: Wired] public UiImage? Image { get; set; }
    [field: Wired] public UiText? Glyph { get; set; }
    /// <summary>A plain rectangle under the glyph that shows the picture's colour (the picture itself is not drawn).</summary>
    [field: Wired] public UiImage? Swatch { get; set; }
    [field: Wired] public SceneObject? Marker { get; set; }
    [field: Wired] public Dictionary<string, Face> Faces { get; set; } = new();

    private UiSprite? _shown;
    private bool _applied;

    protected override void OnUpdate() => Apply();

    public void Apply()
    {
        UiSprite? sprite = Image?.Sprite;
        if (_applied && ReferenceEquals(sprite, _shown)) return;
        _applied = true;
        _shown = sprite;
        if (Image == null || sprite == null || !Faces.TryGetValue(sprite.Name, out Face face)) return;
        Image.Color = UiColor.Clear;
        if (Swatch != null) Swatch.Color = face.Color;
        if (Glyph != null)
        {
            Glyph.Text = face.Glyph;
            Glyph.Color = face.GlyphColor;
        }
        Marker?.SetActive(face.Marker);
    }
}
