/*
 * Checks three things about sprites: the order in which a scene lists them for drawing, picture
 * lookup by name in an atlas, and the corner points of a sprite in world and screen space. Each
 * test creates its sprites through the Sprite helper and reads the results straight from the
 * renderer or the draw list, without stepping a frame. xUnit builds a new instance of the class
 * per test, so each has its own scene and Dispose removes its data folder.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;

namespace Brisle.Tests.Platform.Graphics;

public class SpriteRendererTests : IDisposable
{
    private readonly SceneHarness h = new();

    public void Dispose() => h.Dispose();

    private SpriteRenderer Sprite(string name, int order)
    {
        SpriteRenderer r = h.Scene.CreateObject(name).AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void DrawnInAscendingOrderThenCreationOrder()
    {
        Sprite("c", 4000);
        Sprite("a", 5);
        Sprite("b1", 105);
        Sprite("b2", 105);
        SpriteRenderer hidden = Sprite("hidden", 1);
        Sprite("d", 0).Enabled = false;
        // Inactive owner and disabled component are separate ways out of the list. With orders 1
        // and 0, both would sort ahead of "a" if they were let through.
        hidden.Owner.SetActive(false);
        IReadOnlyList<SpriteRenderer> sorted = SpriteDrawList.Of(h.Scene).Sorted();
        Assert.Equal(new[] { "a", "b1", "b2", "c" }, sorted.Select(r => r.Name));

        hidden.Owner.SetActive(true);
        sorted.First(r => r.Name == "c").SortingOrder = -1;
        // The orders are now c -1, hidden 1, a 5, and b1 and b2 105, so a changed order and a
        // reactivated owner both show up in a fresh list.
        Assert.Equal(new[] { "c", "hidden", "a", "b1", "b2" }, SpriteDrawList.Of(h.Scene).Sorted().Select(r => r.Name));
    }

    [Fact]
    public void PictureIsChosenByNameFromTheAtlas()
    {
        var atlas = new SpriteAtlas("cards", Enumerable.Range(0, 53).Select(i => i.ToString()));
        SpriteRenderer r = Sprite("card", 0);
        Assert.False(r.IsVisible);
        r.Sprite = atlas.GetSprite("39");
        Assert.Equal("39", r.PictureName);
        Assert.True(r.IsVisible);
        Assert.Null(atlas.GetSprite("53"));
        Assert.Same(atlas.GetSprite("52"), atlas.Add("52"));
    }

    [Theory]
    // yaw, flipX, expected x of the texture's bottom-left and bottom-right corners
    [InlineData(0f, 1f, -0.1975f, 0.1975f)]
    [InlineData(0f, -1f, 0.1975f, -0.1975f)]
    // The face is drawn on a picture turned 180° with scale -1: it reads the right way round.
    [InlineData(180f, -1f, -0.1975f, 0.1975f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(60f, 1f, -0.09875f, 0.09875f)]
    public void CornersTurnAboutTheVerticalAxisAsARealFlip(float yaw, float flipX, float leftX, float rightX)
    {
        SpriteRenderer r = Sprite("card", 0);
        r.Size = new Vector2(0.395f, 0.568f);
        r.FlipX = flipX;
        r.Transform.LocalPosition = new Vector3(0, 0, 0);
        r.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        // The corner is half the width times flipX times the cosine of yaw: 0.395 / 2 = 0.1975,
        // and at 60° that halves to 0.09875.
        Assert.Equal(leftX, c[0].X, 4);
        Assert.Equal(rightX, c[1].X, 4);
        Assert.Equal(-0.284f, c[0].Y, 4);
        Assert.Equal(0.284f, c[3].Y, 4);
    }

    [Fact]
    public void ScreenCornersOfACardSeenByTheCamera()
    {
        h.Scene.Screen.SetSize(540, 960);
        SceneObject cam = h.Scene.CreateObject("camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera camera = cam.AddComponent<Camera>();
        SpriteRenderer r = Sprite("card", 0);
        r.Size = new Vector2(1, 1);
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetScreenCorners(camera, c);
        Assert.True(c[0].X < 270 && c[0].Y < 480 && c[2].X > 270 && c[2].Y > 480);
        // The camera stands at z -10 and the card at 0, so Z holds the depth, 10.
        Assert.Equal(10f, c[0].Z, 4);
        Assert.Equal(540f - c[0].X, c[1].X, 3);
    }
}
