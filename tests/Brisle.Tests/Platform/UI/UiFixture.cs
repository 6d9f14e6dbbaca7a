/*
 * Builds the scene the UI tests run in: a host on a manual clock, a scene, its canvas system and
 * one canvas, whose root rectangle the tests hang their own rectangles on. Tests lay out children
 * with Child and AddGraphic, send input through System, and dispose the fixture to remove its
 * temporary folder.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;

namespace Brisle.Tests.Platform.UI;

/// <summary>A headless scene with one screen canvas of a chosen size and scale.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// A new GUID in the name gives each fixture its own folder, so tests that run in parallel
    /// share no files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-ui-" + Guid.NewGuid().ToString("N"));

    public UiFixture(float width = 1080, float height = 1920, float scale = 1f)
    {
        Host = new HostContext(dir, new ManualClock());
        Scene = new Scene(Host);
        System = CanvasSystem.For(Scene);
        Scene.Screen.SetSize((int)width, (int)height);
        Canvas = NewCanvas("canvas", scale);
    }

    public HostContext Host { get; }
    public Scene Scene { get; }
    public CanvasSystem System { get; }
    public Canvas Canvas { get; }
    public UiRect Root => Canvas.Rect;

    public Canvas NewCanvas(string name, float scale = 1f, int order = 0)
    {
        SceneObject o = Scene.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>().ScaleFactor = scale;
        canvas.SortOrder = order;
        return canvas;
    }

    /// <summary>A child rectangle with fixed anchors, pivot, position and size.</summary>
    public static UiRect Child(UiRect parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta)
    {
        UiRect r = parent.CreateChild(name);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = anchored;
        r.SizeDelta = sizeDelta;
        return r;
    }

    public static T AddGraphic<T>(UiRect rect) where T : Graphic, new() => rect.Owner.AddComponent<T>();

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it is ignored like a file still in use.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
