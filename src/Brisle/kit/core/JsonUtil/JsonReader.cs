using System.Globalization;

namespace Welkor.Core.JsonUtil;

/// <summary>
/// A pull reader over JSON text in memory: the caller asks for what it expects next and the reader checks
/// the token and hands it over, so records are read straight into typed fields. Errors are
/// <see cref="ParseException"/>s located in the text.
/// </summary>
public class JsonReader
{
    /// <summary>Deeper nesting than this in <see cref="ReadObject"/> or <see cref="IgnoreObject"/> is refused,
    /// because each level costs a stack frame and hostile text could otherwise end the process.</summary>
    public const int MaxDepth = 512;

    private const JsonToken ValueStart = JsonToken.Null | JsonToken.True | JsonToken.False | JsonToken.String
        | JsonToken.Number | JsonToken.ObjectBegin | JsonToken.ArrayBegin;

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
        depth--;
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
        depth--;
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
                depth--;
                break;
            case JsonToken.ObjectBegin:
                ReadObjectStart();
                Enter();
                while (ReadKey().HasValue) IgnoreObject();
                depth--;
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

    private void Enter()
    {
        if (++depth > MaxDepth) ThrowError("Nesting deeper than " + MaxDepth + " levels");
    }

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

    /// <summary>After an opening quotation mark: the slice up to the closing one, escapes left undecoded.</summary>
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
            i += 2;
            if (i > s.Length)
            {
                mPosition = s.Length;
                ThrowError("Unexpected end of text");
            }
        }
        mPosition = i + 1;
        return new JsonString(s, start, i - start);
    }

    private double ScanNumber()
    {
        string s = mString;
        int i = mTokenPosition;
        bool negative = false;
        if (s[i] == '-')
        {
            negative = true;
            i++;
        }
        int value = 0;
        bool overflow = false;
        double mantissa = 0;
        while (i < s.Length && (uint)(s[i] - '0') <= 9)
        {
            int digit = s[i] - '0';
            if (value > (int.MaxValue - digit) / 10)
            {
                overflow = true;
                mantissa = value * 10.0 + digit;
                i++;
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
        if (!overflow) mantissa = value;
        while (i < s.Length && (uint)(s[i] - '0') <= 9)
        {
            mantissa = mantissa * 10 + (s[i] - '0');
            i++;
        }
        int fractionDigits = 0;
        if (i < s.Length && s[i] == '.')
        {
            i++;
            while (i < s.Length && (uint)(s[i] - '0') <= 9)
            {
                mantissa = mantissa * 10 + (s[i] - '0');
                fractionDigits++;
                i++;
            }
        }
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
            while (i < s.Length && (uint)(s[i] - '0') <= 9)
            {
                // Far past any double's range already; stop growing so the count cannot wrap.
                if (exponent < 100_000) exponent = exponent * 10 + (s[i] - '0');
                i++;
            }
            if (negativeExponent) exponent = -exponent;
        }
        mPosition = i;
        if (!IsWordBreakAt(i)) ThrowError("Unexpected character after number");
        int power = exponent - fractionDigits;
        if (power > 0)
        {
            mantissa *= power <= 127 ? sExpLookup[power + 128] : Math.Pow(10, power);
        }
        else if (power < 0)
        {
            // Dividing by the exact positive power keeps 0.3 at 0.3; multiplying by the inexact 1e-1 would not.
            // The table's positive side ends at 1e127, so 1e-128 comes from its negative end.
            if (-power <= 127) mantissa /= sExpLookup[-power + 128];
            else if (power == -128) mantissa *= sExpLookup[0];
            else mantissa *= Math.Pow(10, power);
        }
        return negative ? -mantissa : mantissa;
    }

    private bool IsWordBreakAt(int i)
    {
        if (i >= mString.Length)
        {
            mPosition = mString.Length;
            ThrowError("Unexpected end of text");
        }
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
