using System.Collections;
using System.Globalization;
using System.Text;

namespace Welkor.Core.JsonUtil;

/// <summary>
/// Whole JSON texts to and from a loose object graph: maps (<c>Dictionary&lt;string, object&gt;</c>), lists
/// (<c>List&lt;object&gt;</c>), strings, 64-bit integers, doubles, bools and nulls.
/// </summary>
public static class Json
{
    /// <summary>The object graph of <paramref name="json"/>; none for a null text and for broken text, text after
    /// the value included. An integer too long for 64 bits reads as the nearest double; a malformed number
    /// throws the platform's format or overflow error.</summary>
    public static object? Deserialize(string? json) => json == null ? null : Parser.Parse(new StringReader(json), false);

    public static object? Deserialize(TextReader? json) => json == null ? null : Parser.Parse(json, false);

    /// <summary>Compact text; none when a value could not be written.</summary>
    public static string? Serialize(object? obj) => Serializer.Serialize(obj, false);

    /// <summary>Indented text for people; none when a value could not be written.</summary>
    public static string? SerializeHumanReadable(object? obj) => Serializer.Serialize(obj, true);

    internal sealed class Parser
    {
        /// <summary>Each level costs a stack frame, so hostile text could otherwise end the process.</summary>
        private const int MaxDepth = 512;

        private static readonly object Broken = new();

        private readonly TextReader json;
        private readonly bool integerUnlessPoint;
        private readonly StringBuilder buffer = new();
        private int depth;

        private Parser(TextReader json, bool integerUnlessPoint)
        {
            this.json = json;
            this.integerUnlessPoint = integerUnlessPoint;
        }

        private enum Token
        {
            None,
            Invalid,
            CurlyOpen,
            CurlyClose,
            SquaredOpen,
            SquaredClose,
            Colon,
            Comma,
            String,
            Number,
            True,
            False,
            Null,
        }

        /// <param name="integerUnlessPoint">Take every number without a decimal point as a 64-bit integer.</param>
        internal static object? Parse(TextReader json, bool integerUnlessPoint)
        {
            var parser = new Parser(json, integerUnlessPoint);
            object? value = parser.ParseByToken(parser.NextToken());
            // Text after the value means the whole is not the one value it seems to be.
            parser.EatWhitespace();
            if (ReferenceEquals(value, Broken) || parser.json.Peek() != -1) return null;
            return value;
        }

        private object? ParseByToken(Token token) => token switch
        {
            Token.String => ParseString() ?? Broken,
            Token.Number => ParseNumber(),
            Token.CurlyOpen => ParseObject(),
            Token.SquaredOpen => ParseArray(),
            Token.True => true,
            Token.False => false,
            Token.Null => null,
            _ => Broken,
        };

        private object ParseObject()
        {
            json.Read();
            if (++depth > MaxDepth) return Broken;
            var map = new Dictionary<string, object>();
            while (true)
            {
                switch (NextToken())
                {
                    case Token.None:
                        return Broken;
                    case Token.Comma:
                        json.Read();
                        continue;
                    case Token.CurlyClose:
                        json.Read();
                        depth--;
                        return map;
                    case Token.String:
                        string? key = ParseString();
                        if (key == null || NextToken() != Token.Colon) return Broken;
                        json.Read();
                        object? value = ParseByToken(NextToken());
                        if (ReferenceEquals(value, Broken)) return Broken;
                        map[key] = value!;
                        continue;
                    default:
                        return Broken;
                }
            }
        }

        private object ParseArray()
        {
            json.Read();
            if (++depth > MaxDepth) return Broken;
            var list = new List<object>();
            while (true)
            {
                Token token = NextToken();
                switch (token)
                {
                    case Token.None:
                        return Broken;
                    case Token.Comma:
                        json.Read();
                        continue;
                    case Token.SquaredClose:
                        json.Read();
                        depth--;
                        return list;
                    default:
                        object? value = ParseByToken(token);
                        if (ReferenceEquals(value, Broken)) return Broken;
                        list.Add(value!);
                        continue;
                }
            }
        }

        /// <summary>None when the text ends inside the string or a \u escape is not four hex digits.</summary>
        private string? ParseString()
        {
            buffer.Clear();
            json.Read();
            while (true)
            {
                int c = json.Read();
                switch (c)
                {
                    case -1:
                        return null;
                    case '"':
                        return buffer.ToString();
                    case '\\':
                        int e = json.Read();
                        switch (e)
                        {
                            case -1: return null;
                            case '"': case '\\': case '/': buffer.Append((char)e); break;
                            case 'b': buffer.Append('\b'); break;
                            case 'f': buffer.Append('\f'); break;
                            case 'n': buffer.Append('\n'); break;
                            case 'r': buffer.Append('\r'); break;
                            case 't': buffer.Append('\t'); break;
                            case 'u':
                                int code = 0;
                                for (int k = 0; k < 4; k++)
                                {
                                    int h = json.Read();
                                    int digit = h switch
                                    {
                                        >= '0' and <= '9' => h - '0',
                                        >= 'a' and <= 'f' => h - 'a' + 10,
                                        >= 'A' and <= 'F' => h - 'A' + 10,
                                        _ => -1,
                                    };
                                    if (digit < 0) return null;
                                    code = (code << 4) | digit;
                                }
                                buffer.Append((char)code);
                                break;
                            default:
                                // Unknown escapes are dropped.
                                break;
                        }
                        break;
                    default:
                        buffer.Append((char)c);
                        break;
                }
            }
        }

        /// <summary>
        /// A word without a decimal point or an exponent is a 64-bit integer, and one beyond that range the
        /// nearest double; else a double. For the routine parser (every word without a point an integer) a word
        /// that does not parse breaks the text; for the other a malformed word throws.
        /// </summary>
        private object ParseNumber()
        {
            string word = NextWord();
            if (integerUnlessPoint)
            {
                if (word.IndexOf('.') < 0)
                {
                    return long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole) ? whole : Broken;
                }
                return double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out double real) ? real : Broken;
            }
            if (word.AsSpan().IndexOfAny('.', 'e', 'E') < 0)
            {
                if (long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out long integer)) return integer;
                // Still a well-formed integer, only too long for 64 bits.
                if (IsDigits(word)) return double.Parse(word, NumberStyles.Float, CultureInfo.InvariantCulture);
                return long.Parse(word, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            return double.Parse(word, NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        private static bool IsDigits(string word)
        {
            ReadOnlySpan<char> digits = word.StartsWith('-') ? word.AsSpan(1) : word;
            return digits.Length > 0 && !digits.ContainsAnyExceptInRange('0', '9');
        }

        private void EatWhitespace()
        {
            while (json.Peek() is ' ' or '\t' or '\n' or '\r') json.Read();
        }

        private static bool IsWordBreak(int c) => c is ' ' or '\t' or '\n' or '\r' or '{' or '}' or '[' or ']' or ',' or ':' or '"';

        private string NextWord()
        {
            buffer.Clear();
            while (json.Peek() is int c && c != -1 && !IsWordBreak(c)) buffer.Append((char)json.Read());
            return buffer.ToString();
        }

        /// <summary>The next token; a word (true, false, null or anything else) is consumed, others are not.</summary>
        private Token NextToken()
        {
            EatWhitespace();
            switch (json.Peek())
            {
                case -1: return Token.None;
                case '{': return Token.CurlyOpen;
                case '}': return Token.CurlyClose;
                case '[': return Token.SquaredOpen;
                case ']': return Token.SquaredClose;
                case ',': return Token.Comma;
                case ':': return Token.Colon;
                case '"': return Token.String;
                case '-':
                case >= '0' and <= '9':
                    return Token.Number;
            }
            return NextWord() switch
            {
                "true" => Token.True,
                "false" => Token.False,
                "null" => Token.Null,
                _ => Token.Invalid,
            };
        }
    }

    internal sealed class Serializer
    {
        private readonly StringBuilder builder;
        private readonly object? obj;
        private readonly bool makeHumanReadable;
        private int depth;

        internal Serializer(object? obj, bool makeHumanReadable, StringBuilder builder)
        {
            this.obj = obj;
            this.makeHumanReadable = makeHumanReadable;
            this.builder = builder;
        }

        internal static string? Serialize(object? obj, bool makeHumanReadable)
        {
            var serializer = new Serializer(obj, makeHumanReadable, new StringBuilder());
            // A value that cannot be written fails the whole text: a well-formed text with members or elements
            // silently missing would be taken for the real thing.
            if (!serializer.TryRun()) return null;
            return serializer.builder.ToString();
        }

        internal bool TryRun()
        {
            try
            {
                SerializeValue(obj);
                return true;
            }
            catch (Exception)
            {
                return false;
            }
        }

        private void SerializeValue(object? value)
        {
            switch (value)
            {
                case null:
                    builder.Append("null");
                    break;
                case string s:
                    SerializeString(builder, s);
                    break;
                case bool b:
                    builder.Append(b ? "true" : "false");
                    break;
                case IDictionary map:
                    SerializeObject(map);
                    break;
                case IList list:
                    SerializeArray(list);
                    break;
                case char c:
                    SerializeString(builder, c.ToString());
                    break;
                default:
                    if (!AppendNumber(builder, value)) SerializeString(builder, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
                    break;
            }
        }

        private void SerializeObject(IDictionary map)
        {
            builder.Append('{');
            if (makeHumanReadable) builder.Append('\n');
            depth++;
            bool first = true;
            foreach (DictionaryEntry entry in map)
            {
                if (!first)
                {
                    builder.Append(',');
                    if (makeHumanReadable) builder.Append('\n');
                }
                if (makeHumanReadable) builder.Append('\t', depth);
                SerializeString(builder, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                builder.Append(makeHumanReadable ? " : " : ":");
                SerializeValue(entry.Value);
                first = false;
            }
            depth--;
            if (makeHumanReadable)
            {
                builder.Append('\n');
                builder.Append('\t', depth);
            }
            builder.Append('}');
        }

        private void SerializeArray(IList list)
        {
            builder.Append('[');
            bool first = true;
            foreach (object? item in list)
            {
                if (!first) builder.Append(',');
                SerializeValue(item);
                first = false;
            }
            builder.Append(']');
        }

        /// <summary>Numbers of every width in the invariant culture; floats and doubles as the writer writes them.</summary>
        internal static bool AppendNumber(StringBuilder builder, object value)
        {
            Span<char> text = stackalloc char[JsonNumberText.MaxLength];
            switch (value)
            {
                case float f:
                    builder.Append(text[..JsonNumberText.Format(f, text)]);
                    return true;
                case double d:
                    builder.Append(text[..JsonNumberText.Format(d, text)]);
                    return true;
                case int or long or decimal or uint or ulong or short or ushort or byte or sbyte:
                    builder.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                    return true;
                default: return false;
            }
        }

        /// <summary>
        /// Printable ASCII as it is, everything else as a lower-case \u escape. The streaming writer escapes by a
        /// different rule (only controls, upper-case hex): each is the fixed form that its readers and the stored
        /// texts compare, so neither may take the other's.
        /// </summary>
        internal static void SerializeString(StringBuilder builder, string s)
        {
            builder.Append('"');
            AppendEscaped(builder, s.AsSpan());
            builder.Append('"');
        }

        /// <summary>A fragment's text as one JSON string, escaped from its buffer without copying the text out first.</summary>
        internal static void SerializeString(StringBuilder builder, JsonFragment fragment)
        {
            builder.Append('"');
            foreach (ReadOnlyMemory<char> chunk in fragment.Chunks) AppendEscaped(builder, chunk.Span);
            builder.Append('"');
        }

        // Each character is escaped on its own, so a text may be escaped in pieces.
        private static void AppendEscaped(StringBuilder builder, ReadOnlySpan<char> s)
        {
            int run = 0;
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                if (c >= 32 && c <= 126 && c != '"' && c != '\\') continue;
                if (i > run) builder.Append(s[run..i]);
                run = i + 1;
                switch (c)
                {
                    case '"': builder.Append("\\\""); break;
                    case '\\': builder.Append("\\\\"); break;
                    case '\b': builder.Append("\\b"); break;
                    case '\f': builder.Append("\\f"); break;
                    case '\n': builder.Append("\\n"); break;
                    case '\r': builder.Append("\\r"); break;
                    case '\t': builder.Append("\\t"); break;
                    default:
                        builder.Append("\\u");
                        builder.Append(CultureInfo.InvariantCulture, $"{(int)c:x4}");
                        break;
                }
            }
            if (s.Length > run) builder.Append(s[run..]);
        }
    }
}
