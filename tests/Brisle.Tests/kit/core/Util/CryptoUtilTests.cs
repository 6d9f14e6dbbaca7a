/*
 * Compares the HMAC-SHA256 and SHA-1 digests of one ASCII sentence with fixed hex strings, which
 * also pins the argument order of key first, data second.
 */
using System.Text;
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class CryptoUtilTests
{
    [Fact]
    public void DigestsMatchTheKnownVectors()
    {
        byte[] data = Encoding.ASCII.GetBytes("The quick brown fox jumps over the lazy dog");
        Assert.Equal("f7bc83f430538424b13298e6aa6fb143ef4d59a14946175997479dbc2d1a3cd8",
            Convert.ToHexStringLower(CryptoUtil.ComputeHMACSHA256Hash(Encoding.ASCII.GetBytes("key"), data)));
        // An empty key is accepted and still gives the full 256 bits.
        Assert.Equal(32, CryptoUtil.ComputeHMACSHA256Hash(Array.Empty<byte>(), data).Length);
        Assert.Equal("2fd4e1c67a2d28fced849ee1bb76e7391b93eb12", Convert.ToHexStringLower(CryptoUtil.ComputeSHA1Hash(data)));
    }
}
