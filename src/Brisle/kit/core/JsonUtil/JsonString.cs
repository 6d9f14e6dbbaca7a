/*
 * Keeps a base text, an offset and a raw length, and decodes on demand: ToString, Equals(string)
 * and GetHashCode step through escapes with DecodeAt, while Length only counts them.
 * JsonReader.ScanString checks escapes before it makes a slice; one built directly from a string
 * meets that check only when decoded, where a bad escape throws ArgumentException. The cached
 * length and hash live in the struct's own fields, so each copy fills its own.
 */
using System.Text;

namespace Welkor.Core.JsonUtil;

/// <summary>
/// A string value as a slice of the JSON text it was read from, escapes still in place. Decoding happens
/// only when the text is needed, so keys can be compared with <see cref="Equals(string)"/> without
/// allocating; the decoded length and the hash are computed once.
/// </summary>
public struct JsonString : IEquatable<JsonString>
{
    /// <summary>
    /// Decoded length, or -1 until counted; a default struct holds 0, which is already right for
    /// its empty slice.
    /// </summary>
    private int length;
    /// <summary>
    /// Zero means not computed yet, so GetHashCode never stores 0 as a result.
    /// </summary>
    private int hash;

    /// <summary>
    /// The null-conditional length lets a null string reach the other constructor's
    /// ArgumentNullException.
    /// </summary>
    public JsonString(string s)
        : this(s, 0, s?.Length ?? 0)
    {
    }

    public JsonString(string s, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(s);
        // Subtracting avoids overflow: with offset int.MaxValue and length 1, offset + length
        // would wrap negative and pass.
        if (offset < 0 || length < 0 || offset > s.Length - length) throw new ArgumentOutOfRangeException(nameof(offset));
        BaseString = s;
        Offset = offset;
        EscapedLength = length;
        this.length = -1;
        hash = 0;
    }

    /// <summary>The whole text the slice lies in.</summary>
    public string BaseString { get; }
    /// <summary>
    /// Index in BaseString of the first raw character; in slices from JsonReader, the one after the
    /// opening quotation mark.
    /// </summary>
    public int Offset { get; }
    /// <summary>The slice's length in the text, escapes undecoded.</summary>
    public int EscapedLength { get; }

    public readonly bool IsEmpty => EscapedLength == 0;

    /// <summary>The decoded length.</summary>
    public int Length
    {
        get
        {
            if (length < 0) length = CountDecoded();
            return length;
        }
    }

    private readonly ReadOnlySpan<char> Raw => BaseString.AsSpan(Offset, EscapedLength);

    private readonly int CountDecoded()
    {
        ReadOnlySpan<char> raw = Raw;
        int count = 0;
        for (int i = 0; i < raw.Length; i++, count++)
        {
            if (raw[i] != '\\') continue;
            i += i + 1 < raw.Length && raw[i + 1] == 'u' ? 5 : 1;
        }
        return count;
    }

    public override string ToString()
    {
        if (BaseString == null || EscapedLength == 0) return string.Empty;
        ReadOnlySpan<char> raw = Raw;
        int firstEscape = raw.IndexOf('\\');
        if (firstEscape < 0)
        {
            // Without escapes the raw text is the result, and a slice spanning the whole base
            // string returns it without allocating.
            return Offset == 0 && EscapedLength == BaseString.Length ? BaseString : BaseString.Substring(Offset, EscapedLength);
        }
        // Decoding never lengthens the text, so the raw length is capacity enough.
        var sb = new StringBuilder(EscapedLength);
        sb.Append(raw[..firstEscape]);
        int i = Offset + firstEscape;
        int end = Offset + EscapedLength;
        while (i < end) sb.Append(DecodeAt(ref i, end));
        return sb.ToString();
    }

    /// <summary>Decodes the character at <paramref name="i"/> (an escape sequence or a plain character) and steps past it.</summary>
    private readonly char DecodeAt(ref int i, int end)
    {
        char c = BaseString[i++];
        if (c != '\\') return c;
        if (i >= end) throw InvalidEscape('\\', i - 1);
        char e = BaseString[i++];
        switch (e)
        {
            case '"': return '"';
            case '/': return '/';
            case '\\': return '\\';
            case 'b': return '\b';
            case 'f': return '\f';
            case 'n': return '\n';
            case 'r': return '\r';
            case 't': return '\t';
            case 'u':
                int code = 0;
                for (int k = 0; k < 4; k++, i++)
                {
                    // Stops at the slice's end, not the base string's, so an escape cut off by the
                    // slice fails even if hex digits follow.
                    int digit = i < end ? HexValue(BaseString[i]) : -1;
                    if (digit < 0) throw new ArgumentException("Invalid hex character at position " + i + ".  String: " + BaseString);
                    // Four bits per digit, high digit first: 0041 gives 0, 0, 4, then 4 * 16 + 1 =
                    // 65, 'A'.
                    code = (code << 4) | digit;
                }
                return (char)code;
            default:
                throw InvalidEscape(e, i - 1);
        }
    }

    private readonly ArgumentException InvalidEscape(char c, int index) =>
        new("Invalid escape sequence '" + c + "' at pos " + index + ".  String: " + BaseString);

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>The decoded characters equal <paramref name="other"/>'s, one for one.</summary>
    public bool Equals(string other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (BaseString == null) return other.Length == 0;
        ReadOnlySpan<char> raw = Raw;
        if (raw.IndexOf('\\') < 0) return raw.SequenceEqual(other);
        // Equal decoded lengths let the loop run by other's length without leaving the slice; a
        // mismatch returns before anything is decoded.
        if (Length != other.Length) return false;
        int i = Offset;
        int end = Offset + EscapedLength;
        for (int k = 0; k < other.Length; k++)
        {
            if (DecodeAt(ref i, end) != other[k]) return false;
        }
        return true;
    }

    /// <summary>Equal as slices: the same hash and the same raw characters, escapes compared as written.</summary>
    public bool Equals(JsonString other)
    {
        if (EscapedLength != other.EscapedLength) return false;
        if (GetHashCode() != other.GetHashCode()) return false;
        return Raw.SequenceEqual(other.Raw);
    }

    public override bool Equals(object? obj) => obj switch
    {
        string s => Equals(s),
        JsonString j => Equals(j),
        _ => false,
    };

    public override int GetHashCode()
    {
        if (hash != 0) return hash;
        int h = 1;
        if (BaseString != null)
        {
            int i = Offset;
            int end = Offset + EscapedLength;
            while (i < end) h = unchecked(h * 33 + DecodeAt(ref i, end));
        }
        if (h == 0) h = 1;
        hash = h;
        return h;
    }

    public static bool operator ==(JsonString a, JsonString b) => a.Equals(b);
    public static bool operator !=(JsonString a, JsonString b) => !a.Equals(b);
    public static bool operator ==(JsonString a, string b) => a.Equals(b);
    public static bool operator !=(JsonString a, string b) => !a.Equals(b);
    public static bool operator ==(string a, JsonString b) => b.Equals(a);
    public static bool operator !=(string a, JsonString b) => !b.Equals(a);
}
