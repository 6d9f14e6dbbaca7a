using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Layout;

namespace Brisle.Bench;

/// <summary>
/// One headless frame of a settings-sized screen canvas: 40 rows of text and backgrounds, fitted, laid out and
/// handed to the draw list. Goals: well under 1 ms and no allocation in a steady frame; text is laid out again
/// only when it or its size changes.
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmark
{
    private Scene scene = null!;
    private string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "brisle-bench-canvas-" + Guid.NewGuid().ToString("N"));
        scene = new Scene(new HostContext(dir, new ManualClock()));
        scene.Screen.SetSize(1080, 1920);
        HeadlessRenderer.Of(scene);
        SceneObject o = scene.CreateObject("canvas");
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>().ScaleFactor = 1.44f;
        for (int i = 0; i < 40; i++)
        {
            UiRect row = canvas.Rect.CreateChild("row " + i);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(0, 30);
            row.AnchoredPosition = new Vector2(0, -i * 32);
            row.Owner.AddComponent<UiImage>().Color = UiColor.FromBytes(240, 240, 235);
            UiRect label = row.CreateChild("label");
            label.Stretch();
            var text = label.Owner.AddComponent<UiText>();
            text.Text = i % 3 == 0 ? $"<b>Header {i}</b>" : $"Setting number {i} with a <u>longer</u> caption";
            text.FontSize = 22;
            label.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        for (int i = 0; i < 10; i++) scene.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Quit();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void HeadlessCanvasFrame() => scene.Step(1f / 60f);
}
