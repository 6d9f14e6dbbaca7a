using System.Security.Cryptography;

namespace Brisle.Utilities;

/// <summary>MD5 digests, used to recognise an unchanged answer (not for security).</summary>
public static class HashUtils
{
    public static byte[] Hash(byte[] value) => MD5.HashData(value);

    /// <summary>The digest as 32 lower-case hexadecimal digits, high digit first.</summary>
    public static string HashToString(byte[] value) => Convert.ToHexStringLower(Hash(value));

    public static bool Equals(byte[]? first, byte[]? second)
    {
        if (ReferenceEquals(first, second)) return true;
        if (first == null || second == null) return false;
        return first.AsSpan().SequenceEqual(second);
    }
}
