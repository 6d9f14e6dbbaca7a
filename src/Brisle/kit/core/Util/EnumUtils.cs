namespace Welkor.Core.Util;

/// <summary>Flags of enumeration values.</summary>
public static class EnumUtils
{
    /// <summary>
    /// The zero value (when the type has one) and every single-bit value of the type, in ascending unsigned
    /// order; the argument only names the type.
    /// </summary>
    public static IEnumerable<T> GetFlagsIndividual<T>(T value) where T : struct, Enum
    {
        ulong mask = 1;
        foreach (T candidate in Enum.GetValues<T>())
        {
            ulong bits = Bits(candidate);
            if (bits == 0)
            {
                yield return candidate;
                continue;
            }
            while (mask != 0 && mask < bits) mask <<= 1;
            if (mask == bits) yield return candidate;
        }
    }

    /// <summary>The candidates whose bits are all set in <paramref name="value"/>; zero only when asked for.</summary>
    public static IEnumerable<T> GetFlags<T>(T value, bool includeZero, bool includeUnions) where T : struct, Enum
    {
        ulong set = Bits(value);
        IEnumerable<T> candidates = includeUnions ? Enum.GetValues<T>() : GetFlagsIndividual(value);
        foreach (T candidate in candidates)
        {
            ulong bits = Bits(candidate);
            if (bits == 0)
            {
                if (includeZero) yield return candidate;
            }
            else if ((set & bits) == bits)
            {
                yield return candidate;
            }
        }
    }

    // Signed underlying types are sign-extended, then read as unsigned 64-bit.
    private static ulong Bits<T>(T value) where T : struct, Enum => Type.GetTypeCode(typeof(T)) switch
    {
        TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64 => unchecked((ulong)Convert.ToInt64(value)),
        _ => Convert.ToUInt64(value),
    };
}
