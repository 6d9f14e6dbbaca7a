/*
 * Steps a real scene and inspects the draw commands the headless renderer leaves behind. MakeScene
 * supplies a 500 x 1000 screen and a tagged main camera at z = -10, and Card adds sprites in front
 * of it. Step fills the renderer's draw list, so each test obtains the renderer, steps and only
 * then reads the commands. Sprites come first, followed by the registered draw sources.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Tests.Platform.Storage;

namespace Brisle.Tests.Platform.Graphics.Drawing;

public class HeadlessRendererTests
{
    /// <summary>
    /// Sprites are looked up by name, \"0\" to \"52\", so the numbers are formatted independently
    /// of the machine's culture.
    /// </summary>
    private static readonly SpriteAtlas Cards = new("cards", Enumerable.Range(0, 53).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private sealed class Label : IDrawSource
    {
        public void Draw(DrawList list, Scene scene)
        {
            list.Layer = DrawLayer.Screen;
            list.AddText("Score", 5, 5, 20, Color.White);
            // Leaves its clip and layer set on purpose: the second Label must start without the
            // first one's clip.
            list.PushClip(new ScreenRect(0, 0, 1, 1));
        }
    }

    /// <summary>
    /// Stands ahead of the labels to show that a throwing source does not stop those after it.
    /// </summary>
    private sealed class Broken : IDrawSource
    {
        public void Draw(DrawList list, Scene scene) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The caller must dispose the folder, and does so at the end of the test because the scene's
    /// host uses its path and log.
    /// </summary>
    private static (Scene scene, TempDataFolder dir) MakeScene()
    {
        var dir = new TempDataFolder();
        var scene = new Scene(new HostContext(dir.Path, new ManualClock(), dir.Log));
        scene.Screen.SetSize(500, 1000);
        SceneObject cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        return (scene, dir);
    }

    private static SpriteRenderer Card(Scene scene, string picture, int order, Vector3 position)
    {
        SceneObject o = scene.CreateObject(picture);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Cards.GetSprite(picture);
        r.Size = new Vector2(0.395f, 0.568f);
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void SpritesInAscendingOrderThenSourcesAndHiddenOnesLeftOut()
    {
        (Scene scene, TempDataFolder dir) = MakeScene();
        using var _ = dir;
        Card(scene, "5", 5, Vector3.Zero);
        // Shares order 2 with the next card, so creation order decides between them, while the
        // card created first sorts last with order 5.
        Card(scene, "2", 2, new Vector3(1, 0, 0));
        Card(scene, "7", 2, new Vector3(-1, 0, 0));
        // Three ways to be left out: an inactive object, zero alpha, and a place behind the
        // camera, at z = -20 when the camera stands at -10.
        Card(scene, "9", 1, Vector3.Zero).Owner.SetActive(false);
        Card(scene, "10", 1, Vector3.Zero).Alpha = 0;
        Card(scene, "11", 1, new Vector3(0, 0, -20));
        DrawSources.Of(scene).Add(new Broken());
        DrawSources.Of(scene).Add(new Label());
        DrawSources.Of(scene).Add(new Label());
        HeadlessRenderer renderer = HeadlessRenderer.Of(scene);

        scene.Step(1f / 60f);

        IReadOnlyList<DrawCommand> sorted = renderer.DrawList.Sorted();
        Assert.Equal(["2", "7", "5", "Score", "Score"], sorted.Select(c => c.Sprite?.Name ?? c.Text));
        Assert.False(sorted[3].HasClip);
        Assert.False(sorted[4].HasClip);
        // The broken source's exception ends up in the log, once for the single step.
        Assert.Single(dir.Of(LogType.Exception));
    }

    [Fact]
    public void ACardAtTheCentreIsProjectedAroundTheScreenCentre()
    {
        (Scene scene, TempDataFolder dir) = MakeScene();
        using var _ = dir;
        Card(scene, "0", 0, Vector3.Zero);
        HeadlessRenderer renderer = HeadlessRenderer.Of(scene);
        scene.Step(1f / 60f);

        DrawCommand q = Assert.Single(renderer.DrawList.Commands);
        // Half of 500 x 1000 puts the centre at (250, 500).
        Assert.Equal(250, (q.BottomLeft.X + q.BottomRight.X) / 2, 3);
        Assert.Equal(500, (q.BottomLeft.Y + q.TopLeft.Y) / 2, 3);
        Assert.True(q.BottomLeft.X < q.BottomRight.X && q.BottomLeft.Y < q.TopLeft.Y);
        // Projection must keep the card's proportions, about 1.44 times as high as wide.
        Assert.Equal(0.568f / 0.395f, q.Bounds.Height / q.Bounds.Width, 2);
    }

    [Theory]
    [InlineData(60f, 0.5f, false)]
    [InlineData(90f, 0f, false)]
    [InlineData(180f, 1f, true)]
    public void TurningAboutTheVerticalAxisIsARealFlip(float yaw, float widthRatio, bool mirrored)
    {
        (Scene scene, TempDataFolder dir) = MakeScene();
        using var _ = dir;
        SpriteRenderer card = Card(scene, "52", 0, Vector3.Zero);
        HeadlessRenderer renderer = HeadlessRenderer.Of(scene);
        scene.Step(1f / 60f);
        // The unturned width serves as the divisor, so the expected ratios do not depend on the
        // camera's distance or field of view.
        float flat = renderer.DrawList.Commands[0].Bounds.Width;

        card.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        scene.Step(1f / 60f);

        DrawCommand q = renderer.DrawList.Commands[0];
        // The width shrinks with the cosine of the angle: 0.5 at 60 degrees and 0 at 90. One
        // decimal is enough, as perspective enlarges the nearer edge a little.
        Assert.Equal(widthRatio, q.Bounds.Width / flat, 1);
        // After a half turn the card's left corners lie on the right, which shows the picture
        // mirrored, while the bounds keep a positive width.
        Assert.Equal(mirrored, q.BottomLeft.X > q.BottomRight.X);
    }
}
