/*
 * Converts values to and from text; the parsers return the caller's default instead of throwing on
 * null, malformed or out-of-range text.
 */
using System.Globalization;

namespace Welkor.Core.Util;

public static class StringUtil
{
    /// <summary>The value's text in the invariant culture; "" for null.</summary>
    public static string ToStringInvariant(object? o) => Convert.ToString(o, CultureInfo.InvariantCulture) ?? string.Empty;

    public static string ToStringInvariant(IFormattable formattable, string? format) =>
        formattable.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Surrounding blanks and a leading sign are accepted, so " 12 " gives 12, while "12.0" gives
    /// the default.
    /// </summary>
    public static int ParseInt(string? s, int defaultValue) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value) ? value : defaultValue;

    /// <summary>
    /// Accepts only "true" and "false" in any casing; "1" gives the default.
    /// </summary>
    public static bool ParseBool(string? s, bool defaultValue) => bool.TryParse(s, out bool value) ? value : defaultValue;

    /// <summary>
    /// Commas count as group separators here, so "1,5" reads as 15, not 1.5.
    /// </summary>
    public static float ParseFloat(string? s, float defaultValue) =>
        float.TryParse(s, NumberStyles.Any, CultureInfo.InvariantCulture, out float value) ? value : defaultValue;
}
