using Brisle.Platform.Graphics;
using Brisle.Platform.UI;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>
/// The pictures the screens name, which have no artwork of their own: their atlas, and the colour and glyph
/// <see cref="PictureFace"/> draws for each.
/// </summary>
public sealed class ScreenPictures
{
    public const string PictureAtlasName = "screens";

    /// <summary>Icons on the results screen, in canvas units.</summary>
    public const float StatIconSize = 96f;
    /// <summary>Icons in the settings rows, in canvas units.</summary>
    public const float RowIconSize = 68f;

    /// <summary>The pictures the screens name; <see cref="PictureFace"/> draws them.</summary>
    public static readonly string[] PictureNames =
    {
        "time", "time-best", "score", "score-best", "moves", "moves-best",
        "volume-on", "volume-off", "feedback", "share", "info", "stats", "scoring",
    };

    internal static readonly Dictionary<string, PictureFace.Face> Faces = new()
    {
        ["time"] = new(UiColor.FromBytes(17, 138, 178), "↺", UiColor.White, false),
        ["time-best"] = new(Gold, "★", Ink, true),
        ["score"] = new(UiColor.FromBytes(155, 93, 229), "♦", UiColor.White, false),
        ["score-best"] = new(Gold, "★", Ink, true),
        ["moves"] = new(UiColor.FromBytes(6, 160, 120), "→", UiColor.White, false),
        ["moves-best"] = new(Gold, "★", Ink, true),
        ["volume-on"] = new(UiColor.FromBytes(6, 160, 120), "◀))", UiColor.White, false),
        ["volume-off"] = new(UiColor.FromBytes(150, 156, 152), "◀ ✕", UiColor.White, false),
        ["feedback"] = new(UiColor.FromBytes(17, 138, 178), "…", UiColor.White, false),
        ["share"] = new(UiColor.FromBytes(239, 71, 111), "↑", UiColor.White, false),
        ["info"] = new(UiColor.FromBytes(90, 98, 94), "i", UiColor.White, false),
        ["stats"] = new(UiColor.FromBytes(17, 138, 178), "♠", UiColor.White, false),
        ["scoring"] = new(UiColor.FromBytes(155, 93, 229), "★", UiColor.White, false),
    };

    private readonly SpriteAtlas atlas = new(PictureAtlasName, PictureNames);

    /// <summary>The named picture as a square sprite of <paramref name="size"/> canvas units.</summary>
    public UiSprite Get(string name, float size) => new(atlas.GetSprite(name)!, size, size);
}
