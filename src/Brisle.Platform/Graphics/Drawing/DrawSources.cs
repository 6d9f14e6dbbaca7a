using Brisle.Platform.Engine;

namespace Brisle.Platform.Graphics.Drawing;

/// <summary>The scene's draw sources, asked in the order they were added after the world sprites are listed.</summary>
public sealed class DrawSources
{
    private readonly List<IDrawSource> sources = new();

    private DrawSources() { }

    public static DrawSources Of(Scene scene) => scene.GetOrAddService(static _ => new DrawSources());

    public IReadOnlyList<IDrawSource> All => sources;

    public void Add(IDrawSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void Remove(IDrawSource source) => sources.Remove(source);
}
