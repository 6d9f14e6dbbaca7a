namespace Brisle.Platform.Graphics;

/// <summary>A named picture of an atlas. Its pixels belong to the backend, which draws it by (atlas, name).</summary>
public sealed class Sprite
{
    internal Sprite(SpriteAtlas atlas, string name)
    {
        Atlas = atlas;
        Name = name;
    }

    public SpriteAtlas Atlas { get; }
    public string Name { get; }

    public override string ToString() => $"{Atlas.Name}/{Name}";
}
