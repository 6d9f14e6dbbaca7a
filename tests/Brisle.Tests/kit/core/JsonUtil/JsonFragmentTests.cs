/*
 * Tests JSON fragments, which are built by writer calls or from existing text, and the patch
 * operations rendered through them. The tests compare the exact output, so member order, spacing
 * and escaping all count.
 */
using System.Text;
using Welkor.Core.JsonUtil;

namespace Brisle.Tests.Kit.Core.JsonUtil;

public class JsonFragmentTests
{
    /// <summary>
    /// Expects a fragment with nothing written yet and returns the same one, filled, so that tests
    /// can vary only the constructor.
    /// </summary>
    private static JsonFragment Build(JsonFragment f)
    {
        f.ObjectBegin(0);
        f.Put("name", "a");
        f.Put("n", 2L);
        f.ObjectEnd();
        return f;
    }

    [Fact]
    public void FragmentsBuiltAlikeAreEqualAndHashAlike()
    {
        JsonFragment a = Build(new JsonFragment(false));
        JsonFragment b = Build(new JsonFragment("", false));
        Assert.Equal("{\"name\":\"a\",\"n\":2}", a.ToString());
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The same members written with the other constructor flag are not equal, and neither is a
        // plain string with identical text.
        Assert.False(a.Equals(Build(new JsonFragment(true))));
        Assert.False(a.Equals("{\"name\":\"a\",\"n\":2}"));
        Assert.False(a.Equals(null));
    }

    [Fact]
    public void NestedFragmentIsInsertedWithoutCheckingAgain()
    {
        var inner = new JsonFragment("[1, 2]", false);
        // Text given to a compact fragment loses its insignificant spaces.
        Assert.Equal("[1,2]", inner.ToString());
        var outer = new JsonFragment(false);
        outer.ObjectBegin(0);
        outer.Put("list", inner);
        outer.Put("x", 1.5f);
        outer.ObjectEnd();
        Assert.Equal("{\"list\":[1,2],\"x\":1.5}", outer.ToString());
        var sb = new StringBuilder(">");
        outer.WriteTo(sb);
        // WriteTo appends, leaving the character already in the builder.
        Assert.Equal(">" + outer, sb.ToString());
        // An unclosed array is refused in the constructor, before the fragment can be used.
        Assert.Throws<ArgumentException>(() => new JsonFragment("[1,", false));
    }

    [Fact]
    public void PatchOperationsWriteTheirMembersInOrder()
    {
        var value = new JsonFragment("{\"v\":1}", false);
        JsonPatchOperation[] ops =
        {
            new JsonPatchOperationAdd("/a", value),
            new JsonPatchOperationRemove("/b"),
            new JsonPatchOperationReplace("/c", value),
            new JsonPatchOperationCopy("/d", "/e"),
            new JsonPatchOperationMove(null, "/f"),
            new JsonPatchOperationTest("/g", value),
        };
        // The from member comes before path, and a null source is written as null, not left out.
        Assert.Equal(
            "[{\"op\":\"add\",\"path\":\"/a\",\"value\":{\"v\":1}},{\"op\":\"remove\",\"path\":\"/b\"},"
            + "{\"op\":\"replace\",\"path\":\"/c\",\"value\":{\"v\":1}},{\"op\":\"copy\",\"from\":\"/d\",\"path\":\"/e\"},"
            + "{\"op\":\"move\",\"from\":null,\"path\":\"/f\"},{\"op\":\"test\",\"path\":\"/g\",\"value\":{\"v\":1}}]",
            JsonPatchOperationUtil.ToJson(ops).ToString());
        // A null array gives the JSON literal null, not an empty array.
        Assert.Equal("null", JsonPatchOperationUtil.ToJson(null).ToString());
        Assert.Equal("{\"op\":\"remove\",\"path\":\"/b\"}", ops[1].ToJson().ToString());
    }
}
