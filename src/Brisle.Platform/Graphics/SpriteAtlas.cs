namespace Brisle.Platform.Graphics;

/// <summary>
/// A set of pictures chosen by name (the card atlas holds "0" to "52"). The atlas only knows names; the
/// backend makes the pixels (card pictures are drawn by code at the on-screen size).
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    public SpriteAtlas(string name, IEnumerable<string>? pictureNames = null)
    {
        Name = name;
        if (pictureNames != null)
            foreach (string n in pictureNames) Add(n);
    }

    public string Name { get; }
    public IReadOnlyList<string> PictureNames => names;
    public int Count => names.Count;

    public Sprite Add(string pictureName)
    {
        if (sprites.TryGetValue(pictureName, out Sprite? existing)) return existing;
        var sprite = new Sprite(this, pictureName);
        sprites.Add(pictureName, sprite);
        names.Add(pictureName);
        return sprite;
    }

    public bool Contains(string pictureName) => sprites.ContainsKey(pictureName);

    /// <summary>The picture of that name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string pictureName) => sprites.GetValueOrDefault(pictureName);
}
