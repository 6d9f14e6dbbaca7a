using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.Graphics.Drawing;

/// <summary>
/// Builds each frame's <see cref="DrawList"/> without pixels: the visible sprites projected through the
/// main camera in drawing order (ascending sorting order, then creation order), then every draw source.
/// The window backend paints the same list, so tests see what a player would.
/// </summary>
public sealed class HeadlessRenderer : IFrameSystem
{
    private HeadlessRenderer(Scene scene, TextMeasurer? measurer)
    {
        DrawList = new DrawList(measurer);
        scene.AddRenderSystem(this);
    }

    /// <summary>The scene's renderer, registered as its render system on first use.</summary>
    public static HeadlessRenderer Of(Scene scene, TextMeasurer? measurer = null) =>
        scene.GetOrAddService(s => new HeadlessRenderer(s, measurer));

    /// <summary>The last frame's drawing.</summary>
    public DrawList DrawList { get; }

    public int FramesBuilt { get; private set; }

    public void RunFrame(Scene scene)
    {
        Build(scene);
        FramesBuilt++;
    }

    public void Build(Scene scene)
    {
        DrawList.Clear();
        Camera? camera = Camera.FindMain(scene);
        if (camera != null) AddSprites(DrawList, scene, camera, Vector2.One);
        // Index loops: a foreach over the read-only lists would allocate an enumerator each frame.
        IReadOnlyList<IDrawSource> sources = DrawSources.Of(scene).All;
        for (int i = 0; i < sources.Count; i++)
        {
            IDrawSource source = sources[i];
            DrawList.Layer = DrawLayer.Screen;
            DrawList.Order = 0;
            int depth = DrawList.ClipDepth;
            try { source.Draw(DrawList, scene); }
            catch (Exception ex) { scene.Host.Log.Exception(ex); }
            // A source that forgot a PopClip must not clip the next one.
            while (DrawList.ClipDepth > depth) DrawList.PopClip();
        }
    }

    /// <summary>
    /// The visible sprites through <paramref name="camera"/>, in the world layer, in drawing order, their screen
    /// pixels stretched by <paramref name="scale"/> (a capture larger than the screen).
    /// </summary>
    public static void AddSprites(DrawList list, Scene scene, Camera camera, Vector2 scale)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        list.Layer = DrawLayer.World;
        IReadOnlyList<SpriteRenderer> sprites = SpriteDrawList.Of(scene).Sorted();
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer sprite = sprites[i];
            if (!sprite.IsVisible || sprite.Color.A <= 0f) continue;
            sprite.GetScreenCorners(camera, corners);
            // Behind or at the camera there is nothing to see.
            if (corners[0].Z <= camera.NearClip || corners[1].Z <= camera.NearClip || corners[2].Z <= camera.NearClip || corners[3].Z <= camera.NearClip) continue;
            list.Order = sprite.SortingOrder;
            list.AddQuad(sprite.Sprite!, Flat(corners[0]) * scale, Flat(corners[1]) * scale, Flat(corners[2]) * scale, Flat(corners[3]) * scale, sprite.Color);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
