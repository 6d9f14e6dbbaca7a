/*
 * Computes digests of whole byte arrays in one call: a keyed 32-byte HMAC-SHA256 and an unkeyed
 * 20-byte SHA-1.
 */
using System.Security.Cryptography;

namespace Welkor.Core.Util;

public static class CryptoUtil
{
    public static byte[] ComputeHMACSHA256Hash(byte[] key, byte[] data)
    {
        using var hmac = new HMACSHA256(key);
        return hmac.ComputeHash(data);
    }

    public static byte[] ComputeSHA1Hash(byte[] data)
    {
        using var sha1 = SHA1.Create();
        return sha1.ComputeHash(data);
    }
}
