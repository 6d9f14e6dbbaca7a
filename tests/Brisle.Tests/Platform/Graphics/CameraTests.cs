/*
 * Checks the camera's mapping between screen pixels and world points, its projection matrix, its
 * aspect and the choice of main camera. Each test gets its cameras from NewCamera, which places
 * them in the harness's scene; they all share that scene's one screen, so a resize there reaches
 * each of them. Screen coordinates start at the bottom left with y counting up, and the third
 * component is depth.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;

namespace Brisle.Tests.Platform.Graphics;

public class CameraTests : IDisposable
{
    private readonly SceneHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Sets the screen to 540 x 960 first, so the expected numbers in the tests rest on that size.
    /// The object has no parent, so its local angles are also its world angles.
    /// </summary>
    private Camera NewCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        h.Scene.Screen.SetSize(540, 960);
        SceneObject o = h.Scene.CreateObject("camera");
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = euler;
        Camera c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(270f, 480f, 10f)]
    [InlineData(540f, 960f, 5f)]
    [InlineData(100f, 700f, 12.5f)]
    [InlineData(-50f, 1200f, 3f)]
    public void ScreenToWorldAndBackRoundTrips(float x, float y, float depth)
    {
        // One camera looks straight ahead and the other is turned about three axes with a narrower
        // view, so an error in the rotation cannot hide. The points include one outside the
        // screen, which must round-trip too.
        foreach (Camera c in new[] { NewCamera(new Vector3(0, 1, -10), Vector3.Zero), NewCamera(new Vector3(2, -1, -8), new Vector3(10, -20, 5), 45f) })
        {
            Vector3 world = c.ScreenToWorld(x, y, depth);
            Vector3 back = c.WorldToScreen(world);
            Assert.Equal(x, back.X, 2);
            Assert.Equal(y, back.Y, 2);
            Assert.Equal(depth, back.Z, 4);
        }
    }

    [Fact]
    public void ScreenFollowsTheLeftHandedYUpConvention()
    {
        Camera c = NewCamera(new Vector3(0, 0, -10), Vector3.Zero, 90f);
        // At depth 10 with a 90° field of view the half height is 10; aspect 540/960.
        Assert.Equal(new Vector3(0, 0, 0), c.ScreenToWorld(270, 480, 10));
        Vector3 topRight = c.ScreenToWorld(540, 960, 10);
        // Half the width is the half height times the aspect: 10 * 540 / 960 = 5.625.
        Assert.Equal(10f * 540f / 960f, topRight.X, 4);
        Assert.Equal(10f, topRight.Y, 4);
        Vector3 bottomLeft = c.ScreenToWorld(0, 0, 10);
        Assert.True(bottomLeft.X < 0 && bottomLeft.Y < 0);
        // A farther point looks closer to the centre.
        Assert.True(c.WorldToScreen(new Vector3(1, 1, 20)).X < c.WorldToScreen(new Vector3(1, 1, 0)).X);
    }

    [Fact]
    public void ProjectionMatrixAgreesWithWorldToScreen()
    {
        Camera c = NewCamera(new Vector3(0.5f, 1, -10), new Vector3(0, 5, 0));
        var world = new Vector3(1.2f, -0.7f, 0f);
        // Dividing by W gives -1 to 1 across the screen, which the next lines map to 0 up to the
        // pixel size; y needs no flip because it counts up in both.
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), c.ViewProjection);
        float sx = (clip.X / clip.W + 1f) * 0.5f * c.PixelWidth;
        float sy = (clip.Y / clip.W + 1f) * 0.5f * c.PixelHeight;
        Vector3 screen = c.WorldToScreen(world);
        Assert.Equal(screen.X, sx, 2);
        Assert.Equal(screen.Y, sy, 2);
    }

    [Fact]
    public void AspectChangesOnlyOnAResizeAndStaysBitIdentical()
    {
        Camera c = NewCamera(Vector3.Zero, Vector3.Zero);
        float before = c.Aspect;
        int resizes = 0;
        h.Scene.Screen.Resized += (_, _) => resizes++;
        // Setting the size it already has must not raise Resized.
        h.Scene.Screen.SetSize(540, 960);
        Assert.Equal(BitConverter.SingleToInt32Bits(before), BitConverter.SingleToInt32Bits(c.Aspect));
        Assert.Equal(0, resizes);
        h.Scene.Screen.SetSize(1080, 1920);
        Assert.Equal(1, resizes);
        Assert.Equal(1080, c.PixelWidth);
        // Both sizes have the ratio 0.5625, so exact equality holds although the pixel count
        // changed.
        Assert.Equal(before, c.Aspect);
        h.Scene.Screen.SetSize(960, 540);
        Assert.Equal(960f / 540f, c.Aspect);
    }

    [Fact]
    public void MainCameraIsTheTaggedOne()
    {
        Camera first = NewCamera(Vector3.Zero, Vector3.Zero);
        // With no tagged camera the untagged one is returned; a tagged camera then wins even
        // though it was created later.
        Assert.Same(first, Camera.FindMain(h.Scene));
        Camera tagged = NewCamera(Vector3.Zero, Vector3.Zero);
        tagged.Owner.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.FindMain(h.Scene));
    }
}
