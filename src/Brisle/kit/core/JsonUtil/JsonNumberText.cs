using System.Globalization;

namespace Welkor.Core.JsonUtil;

/// <summary>
/// The text of a float or a double, one rule for the streaming writer and the object-graph serializer: the
/// general format of the invariant culture, 7 significant digits for a float and 15 for a double. NaN and the
/// infinities have no JSON form; null keeps the text well formed.
/// </summary>
internal static class JsonNumberText
{
    /// <summary>Room for the longest text either format gives, in characters.</summary>
    public const int MaxLength = 32;

    public static int Format(float f, Span<char> text)
    {
        if (!float.IsFinite(f)) return Null(text);
        f.TryFormat(text, out int n, "G7", CultureInfo.InvariantCulture);
        return n;
    }

    public static int Format(double d, Span<char> text)
    {
        if (!double.IsFinite(d)) return Null(text);
        d.TryFormat(text, out int n, "G15", CultureInfo.InvariantCulture);
        return n;
    }

    private static int Null(Span<char> text)
    {
        "null".AsSpan().CopyTo(text);
        return 4;
    }
}
