/*
 * Covers the transform hierarchy and the conversion between Euler angles and quaternions. The
 * hierarchy tests build small trees in the harness's scene, change a parent, a position or an
 * angle, and read back world and local values. The conversion tests need no scene objects and call
 * the static methods of Transform directly.
 */
using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Engine;

public class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no objects carry over from one case
    /// to the next.
    /// </summary>
    private readonly SceneHarness h = new();

    public void Dispose() => h.Dispose();

    private Transform Obj(string name, Transform? parent = null) => h.Scene.CreateObject(name, parent).Transform;

    /// <summary>
    /// The digits are decimal places, so small float errors from chained rotations and scales pass.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, int digits = 4)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    [Fact]
    public void WorldAndLocalPositionThroughRotatedScaledParents()
    {
        Transform parent = Obj("parent");
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform child = Obj("child", parent);
        // Scale applies first, then rotation, then the parent's position: (1,0,0) becomes (2,0,0),
        // then (0,2,0), then (1,4,3).
        child.LocalPosition = new Vector3(1, 0, 0);
        // Turning 90° about z takes +x to +y (counter-clockwise seen from the viewer at -z).
        Near(new Vector3(1, 4, 3), child.Position);
        // Setting the world position runs the parent's placement backwards: (-1,-2,-3) relative to
        // the parent turns back to (-2,1,-3) and halves to (-1,0.5,-1.5).
        child.Position = new Vector3(0, 0, 0);
        Near(new Vector3(-1f, 0.5f, -1.5f), child.LocalPosition);
        Near(Vector3.Zero, child.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementUnlessAskedNotTo()
    {
        Transform a = Obj("a");
        a.LocalPosition = new Vector3(5, 0, 0);
        a.LocalEulerAngles = new Vector3(0, 30, 0);
        Transform b = Obj("b");
        b.LocalPosition = new Vector3(1, 1, 0);
        b.SetParent(a);
        Near(new Vector3(1, 1, 0), b.Position);
        Near(Vector3.Zero, b.EulerAngles);
        // Without a parent, local and world are the same, so the local position must read (1,1,0)
        // again.
        b.SetParent(null);
        Near(new Vector3(1, 1, 0), b.LocalPosition);

        // Angles such as a flipped picture's survive re-parenting between parents turned alike.
        Transform c = Obj("c");
        c.LocalEulerAngles = new Vector3(0, 180, 10);
        c.SetParent(Obj("column"));
        // Compared exactly, because a trip through a quaternion could return other angles for the
        // same rotation.
        Assert.Equal(new Vector3(0, 180, 10), c.LocalEulerAngles);

        // This time the local numbers stay and the world place shifts instead. As b now hangs
        // below a, putting a under b would close a loop and must throw.
        b.SetParent(a, keepWorldPosition: false);
        Near(new Vector3(1, 1, 0), b.LocalPosition);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void ARunMovesWithItsHeadAndAFlippedPictureDoesNotTurnTheCardsBelow()
    {
        Transform head = Obj("head");
        // The picture is a sibling of the second card, not its parent, so turning it must leave
        // the run below untouched.
        Transform picture = Obj("picture", head);
        Transform second = Obj("second", head);
        second.LocalPosition = new Vector3(0, -0.2f, 0);
        Transform third = Obj("third", second);
        third.LocalPosition = new Vector3(0, -0.2f, 0);
        Transform thirdPicture = Obj("picture", third);
        thirdPicture.LocalPosition = new Vector3(0.1f, 0, 0);

        // Each card adds -0.2 to y, so the third one stands at 4 - 0.4 = 3.6.
        head.Position = new Vector3(3, 4, 0);
        Near(new Vector3(3, 3.6f, 0), third.Position);

        picture.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(3, 3.6f, 0), third.Position);
        Near(new Vector3(3.1f, 3.6f, 0), thirdPicture.Position);
        Near(Vector3.Zero, second.EulerAngles);
    }

    public static TheoryData<Vector3> Eulers => new()
    {
        new(0, 0, 0), new(0, 90, 0), new(0, 180, 0), new(0, 180, 10), new(0, 180, 350),
        new(30, 45, 60), new(10, 200, 300), new(89, 10, 0), new(270, 0, 0), new(300, 120, 45),
    };

    [Theory]
    [MemberData(nameof(Eulers))]
    public void EulerToQuaternionAndBackGivesTheSameRotation(Vector3 euler)
    {
        Quaternion q = Transform.EulerToQuaternion(euler);
        Vector3 back = Transform.QuaternionToEuler(q);
        // Converting a second time lets rotations be compared instead of angles, since several
        // sets of angles can describe one rotation.
        Quaternion again = Transform.EulerToQuaternion(back);
        // The same rotation (q and -q are equal rotations), and angles kept in 0..360.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{euler} came back as {back}");
        foreach (float a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
    }

    /// <summary>
    /// Stricter than the round trip above: for these cases the angles themselves must return, to
    /// two decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 180f, 0f)]
    public void PlainAnglesComeBackUnchanged(float x, float y, float z)
    {
        Vector3 back = Transform.QuaternionToEuler(Transform.EulerToQuaternion(new Vector3(x, y, z)));
        Near(new Vector3(x, y, z), back, 2);
    }
}
