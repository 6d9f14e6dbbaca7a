/*
 * Holds an immutable colour and the conversions to it from bytes and hex text, with helpers that
 * return changed copies instead of altering the value.
 */
namespace Brisle.Platform.UI;

/// <summary>A colour with opacity, each channel 0..1.</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    public static readonly UiColor White = new(1, 1, 1);
    public static readonly UiColor Black = new(0, 0, 0);
    public static readonly UiColor Clear = new(0, 0, 0, 0);

    public static UiColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public UiColor WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Multiplies the opacity, so fades stack: 0.5 faded by 0.5 gives 0.25.
    /// </summary>
    public UiColor Fade(float factor) => this with { A = A * factor };

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA"; null when it is none of them.</summary>
    public static UiColor? ParseHex(string text)
    {
        string s = text.Trim().TrimStart('#');
        if (s.Length == 3) s = string.Concat(s.Select(c => new string(c, 2)));
        if (s.Length != 6 && s.Length != 8) return null;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return null;
        // Six digits become opaque by appending FF, so both lengths unpack the same way: "#f80"
        // doubles to ff8800, becomes ff8800ff and yields the bytes 255, 136, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
