/*
 * Checks that HashUtils writes a digest as 32 lower-case hex digits and compares byte arrays by
 * content.
 */
using System.Text;
using Brisle.Utilities;

namespace Brisle.Tests.game.framework.Utilities;

public class HashUtilsTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    public void HashToStringGivesTheLowerCaseDigest(string text, string expected) =>
        Assert.Equal(expected, HashUtils.HashToString(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void HashEqualsComparesBytes()
    {
        byte[] a = { 1, 2, 3 };
        // Covers the same array, an equal copy, a shorter prefix and a null on either side; null
        // must give false and not throw.
        Assert.True(HashUtils.Equals(a, a));
        Assert.True(HashUtils.Equals(a, new byte[] { 1, 2, 3 }));
        Assert.False(HashUtils.Equals(a, new byte[] { 1, 2 }));
        Assert.False(HashUtils.Equals(a, null));
        Assert.False(HashUtils.Equals(null, a));
    }
}
