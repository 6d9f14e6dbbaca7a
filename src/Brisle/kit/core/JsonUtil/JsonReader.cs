using System.Globalization;
using System.Runtime.CompilerServices;

namespace Welkor.Core.JsonUtil;

/// <summary>
/// A pull reader over JSON text in memory: the caller asks for what it expects next and the reader checks
/// the token and hands it over, so records are read straight into typed fields. Errors are
/// <see cref="ParseException"/>s located in the text.
/// </summary>
public class JsonReader
{
    /// <summary>Deeper nesting than this is refused by every reading path that recurses (<see cref="ReadObject"/>,
    /// <see cref="IgnoreObject"/> and the maps and lists of <see cref="JsonReaderUtils"/>), because each level
    /// costs stack frames and hostile text could otherwise end the process.</summary>
    public const int MaxDepth = 512;

    private const JsonToken ValueStart = JsonToken.Null | JsonToken.True | JsonToken.False | JsonToken.String
        | JsonToken.Number | JsonToken.ObjectBegin | JsonToken.ArrayBegin;

    /// <summary>Integers of up to this many digits are exact in a double.</summary>
    private const int MaxExactDigits = 15;

    /// <summary>Powers of ten up to this one are exact in a double.</summary>
    private const int MaxExactPower = 22;

    private static readonly JsonToken[] sTokenLookup = BuildTokenLookup();
    private static readonly bool[] sWordBreakLookup = BuildWordBreakLookup();
    private static readonly double[] sExpLookup = BuildExpLookup();

    private readonly string mString;
    private int mPosition;
    private int mTokenPosition;
    private int depth;

    public JsonReader(string str, int start)
    {
        ArgumentNullException.ThrowIfNull(str);
        mString = str;
        mPosition = start;
        mTokenPosition = start;
    }

    public JsonReader(JsonReader other)
    {
        ArgumentNullException.ThrowIfNull(other);
        mString = other.mString;
        mPosition = other.mPosition;
        mTokenPosition = other.mTokenPosition;
        depth = other.depth;
    }

    /// <summary>Index of the next character to read.</summary>
    public int Position => mPosition;

    public JsonToken Peek()
    {
        int position = mPosition;
        int tokenPosition = mTokenPosition;
        JsonToken token = Next();
        mPosition = position;
        mTokenPosition = tokenPosition;
        return token;
    }

    public bool ReadObjectStart()
    {
        JsonToken token = Expect(JsonToken.ObjectBegin | JsonToken.Null);
        if (token == JsonToken.Null)
        {
            ConsumeNull();
            return false;
        }
        return true;
    }

    /// <summary>The next member's key, or none when the object ends here (its "}" is consumed).</summary>
    public JsonString? ReadKey()
    {
        JsonToken token = Peek();
        if (token == JsonToken.Comma)
        {
            Next();
            token = Peek();
        }
        if (token == JsonToken.ObjectEnd)
        {
            Next();
            return null;
        }
        Expect(JsonToken.String);
        JsonString key = ScanString();
        Expect(JsonToken.Colon);
        return key;
    }

    public bool ReadArrayStart()
    {
        JsonToken token = Expect(JsonToken.ArrayBegin | JsonToken.Null);
        if (token == JsonToken.Null)
        {
            ConsumeNull();
            return false;
        }
        return true;
    }

    /// <summary>Right after a true <see cref="ReadArrayStart"/>: false (and "]" consumed) for an empty array.</summary>
    public bool ReadArrayInitial()
    {
        if (Peek() != JsonToken.ArrayEnd) return true;
        Next();
        return false;
    }

    /// <summary>After each element: false at "]", true after the separating comma.</summary>
    public bool ReadArrayNext()
    {
        return Expect(JsonToken.ArrayEnd | JsonToken.Comma) == JsonToken.Comma;
    }

    public void ReadNull()
    {
        Expect(JsonToken.Null);
        ConsumeNull();
    }

    public JsonString? ReadString()
    {
        if (Expect(JsonToken.String | JsonToken.Null) == JsonToken.Null)
        {
            ConsumeNull();
            return null;
        }
        return ScanString();
    }

    public int? ReadInt()
    {
        double? d = ReadDouble();
        return d.HasValue ? ToInt(d.Value) : null;
    }

    public long? ReadLong()
    {
        double? d = ReadDouble();
        return d.HasValue ? ToLong(d.Value) : null;
    }

    public float? ReadFloat()
    {
        double? d = ReadDouble();
        return d.HasValue ? (float)d.Value : null;
    }

    public double? ReadDouble()
    {
        if (Expect(JsonToken.Number | JsonToken.Null) == JsonToken.Null)
        {
            ConsumeNull();
            return null;
        }
        return ScanNumber();
    }

    public bool? ReadBool()
    {
        switch (Expect(JsonToken.Null | JsonToken.True | JsonToken.False))
        {
            case JsonToken.Null:
                ConsumeNull();
                return null;
            case JsonToken.True:
                ConsumeWord("true", "Unexpected string when bool expected at '{0}'");
                return true;
            default:
                ConsumeWord("false", "Unexpected string when bool expected at '{0}'");
                return false;
        }
    }

    /// <summary>Any value as an object graph: null, bool, decoded string, double, map or list.</summary>
    public object? ReadObject()
    {
        JsonToken token = Next();
        switch (token)
        {
            case JsonToken.Null:
                ConsumeNull();
                return null;
            case JsonToken.True:
                ConsumeWord("true", "Unexpected string when bool expected at '{0}'");
                return true;
            case JsonToken.False:
                ConsumeWord("false", "Unexpected string when bool expected at '{0}'");
                return false;
            case JsonToken.String:
                return ScanString().ToString();
            case JsonToken.Number:
                return ScanNumber();
            case JsonToken.ObjectBegin:
                mPosition = mTokenPosition;
                return ReadDictionary();
            case JsonToken.ArrayBegin:
                mPosition = mTokenPosition;
                return ReadList();
            default:
                ThrowError("Unexpected token: " + token);
                return null;
        }
    }

    public Dictionary<string, object>? ReadDictionary()
    {
        if (!ReadObjectStart()) return null;
        Enter();
        var map = new Dictionary<string, object>();
        while (ReadKey() is JsonString key)
        {
            map[key.ToString()] = ReadObject()!;
        }
        Leave();
        return map;
    }

    public List<object>? ReadList()
    {
        if (!ReadArrayStart()) return null;
        Enter();
        var list = new List<object>();
        if (ReadArrayInitial())
        {
            do list.Add(ReadObject()!);
            while (ReadArrayNext());
        }
        Leave();
        return list;
    }

    /// <summary>Skips the next value of any kind, nested objects and arrays included.</summary>
    public void IgnoreObject()
    {
        JsonToken token = Peek();
        switch (token)
        {
            case JsonToken.Null:
                ReadNull();
                break;
            case JsonToken.True:
            case JsonToken.False:
                ReadBool();
                break;
            case JsonToken.String:
                ReadString();
                break;
            case JsonToken.Number:
                ReadDouble();
                break;
            case JsonToken.ArrayBegin:
                ReadArrayStart();
                Enter();
                if (ReadArrayInitial())
                {
                    do IgnoreObject();
                    while (ReadArrayNext());
                }
                Leave();
                break;
            case JsonToken.ObjectBegin:
                ReadObjectStart();
                Enter();
                while (ReadKey().HasValue) IgnoreObject();
                Leave();
                break;
            default:
                Next();
                ThrowError("Unexpected token: " + token);
                break;
        }
    }

    public virtual void ThrowError(string message)
    {
        TextLocation location = TextLocation.Create(mString, 0, mPosition, 32);
        int start = Math.Min(mTokenPosition, mString.Length);
        int end = Math.Clamp(mPosition, start, mString.Length);
        throw new ParseException(message, location, mString.Substring(start, end - start));
    }

    /// <summary>Opens one level of nesting; past <see cref="MaxDepth"/> the read fails.</summary>
    internal void Enter()
    {
        if (++depth > MaxDepth) ThrowError("Nesting deeper than " + MaxDepth + " levels");
    }

    internal void Leave() => depth--;

    /// <summary>Reads the next non-whitespace character's token; the reader then stands after that character.</summary>
    private JsonToken Next()
    {
        string s = mString;
        int i = mPosition;
        while (true)
        {
            if ((uint)i >= (uint)s.Length)
            {
                mTokenPosition = mPosition = s.Length;
                ThrowError("Unexpected end of text");
            }
            char c = s[i++];
            // Characters beyond the tables start no token.
            JsonToken token = c < 256 ? sTokenLookup[c] : JsonToken.Undefined;
            if (token == JsonToken.Whitespace) continue;
            mTokenPosition = i - 1;
            mPosition = i;
            return token;
        }
    }

    private JsonToken Expect(JsonToken expected)
    {
        JsonToken token = Next();
        if ((token & expected) == 0 || token == JsonToken.Undefined)
        {
            ThrowError("Unexpected token '" + token + "' expected '" + expected + "'");
        }
        return token;
    }

    private void ConsumeNull() => ConsumeWord("null", "Unexpected string when null expected at '{0}'");

    private void ConsumeWord(string word, string message)
    {
        if (mTokenPosition + word.Length > mString.Length || string.CompareOrdinal(mString, mTokenPosition, word, 0, word.Length) != 0)
        {
            ThrowError(string.Format(CultureInfo.InvariantCulture, message, mTokenPosition));
        }
        mPosition = mTokenPosition + word.Length;
    }

    /// <summary>After an opening quotation mark: the slice up to the closing one, escapes left undecoded but
    /// checked, so that a slice handed out always decodes.</summary>
    private JsonString ScanString()
    {
        string s = mString;
        int start = mPosition;
        int i = start;
        while (true)
        {
            int quote = s.AsSpan(i).IndexOfAny('"', '\\');
            if (quote < 0)
            {
                mPosition = s.Length;
                ThrowError("Unexpected end of text");
            }
            i += quote;
            if (s[i] == '"') break;
            // A backslash takes the next character with it, so \" and \\ never close the string.
            i = i + 1 < s.Length && IsSimpleEscape(s[i + 1]) ? i + 2 : CheckEscape(i);
        }
        mPosition = i + 1;
        return new JsonString(s, start, i - start);
    }

    private static bool IsSimpleEscape(char e) => e is '"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't';

    /// <summary>Checks the escape sequence whose backslash is at <paramref name="i"/>; the index after it.</summary>
    private int CheckEscape(int i)
    {
        string s = mString;
        if (i + 1 >= s.Length)
        {
            mPosition = s.Length;
            ThrowError("Unexpected end of text");
        }
        char e = s[i + 1];
        switch (e)
        {
            case '"': case '/': case '\\': case 'b': case 'f': case 'n': case 'r': case 't':
                return i + 2;
            case 'u':
                for (int k = i + 2; k < i + 6; k++)
                {
                    if (k >= s.Length)
                    {
                        mPosition = s.Length;
                        ThrowError("Unexpected end of text");
                    }
                    if (!char.IsAsciiHexDigit(s[k]))
                    {
                        mPosition = k;
                        ThrowError("Invalid hex character at position " + k);
                    }
                }
                return i + 6;
            default:
                mPosition = i + 1;
                ThrowError("Invalid escape sequence '" + e + "' at pos " + (i + 1));
                return i;
        }
    }

    /// <summary>
    /// Reads the number at the token position. Short integers take the integer path; a mantissa of at most
    /// 15 digits with a power of ten up to 22 is exact in a double and takes one correctly rounded multiply
    /// or divide; anything longer goes to the platform's parser, so every number reads as the nearest double.
    /// </summary>
    private double ScanNumber()
    {
        string s = mString;
        int start = mTokenPosition;
        int i = start;
        bool negative = false;
        if (s[i] == '-')
        {
            negative = true;
            i++;
        }
        // Leading zeros add nothing; skipping them lets the digit count below be a subtraction.
        while (i < s.Length && s[i] == '0') i++;
        int firstSignificant = i;
        int value = 0;
        bool overflow = false;
        while (i < s.Length && (uint)(s[i] - '0') <= 9)
        {
            int digit = s[i] - '0';
            if (value > (int.MaxValue - digit) / 10)
            {
                overflow = true;
                break;
            }
            value = value * 10 + digit;
            i++;
        }
        if (!overflow && IsWordBreakAt(i))
        {
            mPosition = i;
            return negative ? -value : value;
        }
        long mantissa = value;
        int significant = i - firstSignificant;
        while (i < s.Length && (uint)(s[i] - '0') <= 9)
        {
            AddDigit(ref mantissa, ref significant, s[i] - '0');
            i++;
        }
        int fractionDigits = 0;
        if (i < s.Length && s[i] == '.')
        {
            i++;
            while (i < s.Length && (uint)(s[i] - '0') <= 9)
            {
                AddDigit(ref mantissa, ref significant, s[i] - '0');
                fractionDigits++;
                i++;
            }
        }
        int mantissaEnd = i;
        int exponent = 0;
        if (i < s.Length && (s[i] == 'e' || s[i] == 'E'))
        {
            i++;
            bool negativeExponent = false;
            if (i < s.Length && (s[i] == '-' || s[i] == '+'))
            {
                negativeExponent = s[i] == '-';
                i++;
            }
            int exponentStart = i;
            while (i < s.Length && (uint)(s[i] - '0') <= 9)
            {
                // Far past any double's range already; stop growing so the count cannot wrap.
                if (exponent < 100_000) exponent = exponent * 10 + (s[i] - '0');
                i++;
            }
            // "1e" and "1e+" carry no exponent; the number is what stands before the e.
            if (i > exponentStart) mantissaEnd = i;
            if (negativeExponent) exponent = -exponent;
        }
        mPosition = i;
        if (!IsWordBreakAt(i)) ThrowError("Unexpected character after number");
        if (significant < 0)
        {
            return ParseExactly(s.AsSpan(start, mantissaEnd - start));
        }
        int power = exponent - fractionDigits;
        double result = mantissa;
        if (mantissa == 0)
        {
            // Digits all zero (or none, as in "-."): zero, whatever the exponent says.
        }
        else if (power >= 0 && power <= MaxExactPower)
        {
            result *= sExpLookup[power + 128];
        }
        else if (power < 0 && power >= -MaxExactPower)
        {
            result /= sExpLookup[-power + 128];
        }
        else
        {
            return ParseExactly(s.AsSpan(start, mantissaEnd - start));
        }
        return negative ? -result : result;
    }

    private static double ParseExactly(ReadOnlySpan<char> number) =>
        double.Parse(number, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture);

    /// <summary>Adds a digit to an exact mantissa; past <see cref="MaxExactDigits"/> significant digits
    /// <paramref name="significant"/> turns negative and the caller hands the text to the platform's parser.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddDigit(ref long mantissa, ref int significant, int digit)
    {
        if (significant < 0) return;
        if (mantissa == 0 && digit == 0) return;
        if (++significant > MaxExactDigits)
        {
            significant = -1;
            return;
        }
        mantissa = mantissa * 10 + digit;
    }

    /// <summary>A word break follows, or the text ends there (a number may end the text).</summary>
    private bool IsWordBreakAt(int i)
    {
        if (i >= mString.Length) return true;
        char c = mString[i];
        return c < 256 && sWordBreakLookup[c];
    }

    private static int ToInt(double d)
    {
        if (double.IsNaN(d)) return 0;
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }

    private static long ToLong(double d)
    {
        if (double.IsNaN(d)) return 0;
        if (d >= long.MaxValue) return long.MaxValue;
        if (d <= long.MinValue) return long.MinValue;
        return (long)d;
    }

    private static JsonToken[] BuildTokenLookup()
    {
        var table = new JsonToken[256];
        for (int c = 0; c < 256; c++)
        {
            table[c] = char.IsWhiteSpace((char)c) ? JsonToken.Whitespace : JsonToken.Undefined;
        }
        table['"'] = JsonToken.String;
        table['-'] = JsonToken.Number;
        for (char c = '0'; c <= '9'; c++) table[c] = JsonToken.Number;
        table['{'] = JsonToken.ObjectBegin;
        table['}'] = JsonToken.ObjectEnd;
        table['['] = JsonToken.ArrayBegin;
        table[']'] = JsonToken.ArrayEnd;
        table[':'] = JsonToken.Colon;
        table[','] = JsonToken.Comma;
        table['t'] = JsonToken.True;
        table['f'] = JsonToken.False;
        table['n'] = JsonToken.Null;
        return table;
    }

    private static bool[] BuildWordBreakLookup()
    {
        var table = new bool[256];
        for (int c = 0; c < 256; c++) table[c] = char.IsWhiteSpace((char)c);
        foreach (char c in "{}[],:\"") table[c] = true;
        return table;
    }

    private static double[] BuildExpLookup()
    {
        var table = new double[256];
        for (int e = -128; e <= 127; e++)
        {
            table[e + 128] = double.Parse("1e" + e.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        }
        return table;
    }
}
