/*
 * Turns a sequence of calls into JSON text with no document tree in between. Each value method
 * runs Separate, writes its text and runs Complete; two flags carry over from call to call whether
 * a comma is due and whether a key has been written. Groups start with Separate and a push and end
 * with a pop and Complete, so a finished array or object counts as one value of its parent. The
 * Put methods are ObjectKey followed by the matching write. EmitValidated, behind the checked
 * WriteSerialized, shares the stack of groups but keeps its own record of commas and keys.
 */
using System.Globalization;
using System.Text;
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.JsonUtil;

/// <summary>
/// Writes JSON straight to a text sink, tracking the open arrays and objects so that calls in the wrong
/// order fail at once. Keys are accepted outside objects too (at the top level and inside arrays), which
/// the tracking calls rely on. Serialized text spliced in is checked character by character first.
/// </summary>
public class JsonWriter : IJsonWriter
{
    private enum GroupType
    {
        Array = 0,
        Object = 1,
    }

    private const string KeyExpected = "Attempted to write a value when an object key was expected.";
    private const string UnexpectedInNumber = "Unexpected character {0} in serialized JSON string at index {1}.  String: {2}";

    /// <summary>Pretty-printed lines are indented by at most this many units: deeper nesting adds no more, so
    /// the text stays within a fixed factor of its content however deep hostile input nests.</summary>
    public const int MaxIndentDepth = 64;

    /// <summary>
    /// All the tabs a line can need, so LineBreak writes a slice of it and builds no string per
    /// line.
    /// </summary>
    private static readonly string sIndent = new('\t', MaxIndentDepth);

    /// <summary>
    /// Innermost open group on top, empty at the top level. The 10 is a starting capacity, not a
    /// limit on depth.
    /// </summary>
    private readonly Stack<GroupType> groups = new(10);
    /// <summary>
    /// No method here flushes or disposes the sink, so that stays with the caller.
    /// </summary>
    private readonly TextWriter mWriter;
    /// <summary>
    /// True once a value is complete at the current level, so the next key or value there needs a
    /// comma before it.
    /// </summary>
    private bool comma;
    /// <summary>
    /// Set when a key or serialized text is about to be written, cleared by Complete. While it is
    /// true, Separate skips its key check.
    /// </summary>
    private bool objectKeyWritten;

    public JsonWriter(TextWriter writer, bool prettyPrint)
    {
        Preconditions.NotNull(writer, "writer");
        mWriter = writer;
        PrettyPrint = prettyPrint;
    }

    public bool PrettyPrint { get; }

    /// <summary>The indent unit.</summary>
    public string TabString { get; } = "\t";

    public virtual void WriteNull()
    {
        Separate();
        mWriter.Write("null");
        Complete();
    }

    public virtual void Write(bool b)
    {
        Separate();
        mWriter.Write(b ? "true" : "false");
        Complete();
    }

    public virtual void Write(int i)
    {
        Separate();
        // 11 characters hold the longest int, -2147483648, so TryFormat has room for any value and
        // its result is not looked at.
        Span<char> digits = stackalloc char[11];
        i.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        mWriter.Write(digits[..n]);
        Complete();
    }

    public virtual void Write(long l)
    {
        Separate();
        // 20 characters hold the longest long, -9223372036854775808.
        Span<char> digits = stackalloc char[20];
        l.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        mWriter.Write(digits[..n]);
        Complete();
    }

    public virtual void Write(float f)
    {
        Separate();
        Span<char> text = stackalloc char[JsonNumberText.MaxLength];
        mWriter.Write(text[..JsonNumberText.Format(f, text)]);
        Complete();
    }

    public virtual void Write(double d)
    {
        Separate();
        Span<char> text = stackalloc char[JsonNumberText.MaxLength];
        mWriter.Write(text[..JsonNumberText.Format(d, text)]);
        Complete();
    }

    public virtual void Write(string? str)
    {
        Separate();
        if (str == null) mWriter.Write("null");
        else WriteEscaped(str);
        Complete();
    }

    /// <summary>Writes JSON serialized elsewhere as one value, after checking it.</summary>
    public virtual void WriteSerialized(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        // Switches off the key check in Separate, so inside an object the text may bring its own
        // key: "a":1 spliced in after ObjectBegin gives {"a":1 and ObjectEnd closes it.
        objectKeyWritten = true;
        Separate();
        EmitValidated(str);
        Complete();
    }

    /// <summary>As <see cref="WriteSerialized(string)"/>; with <paramref name="validate"/> false the text is copied unchanged.</summary>
    public virtual void WriteSerialized(StringBuilder sb, bool validate)
    {
        ArgumentNullException.ThrowIfNull(sb);
        if (validate)
        {
            WriteSerialized(sb.ToString());
            return;
        }
        objectKeyWritten = true;
        Separate();
        // Copying chunk by chunk avoids joining the builder into one string. Brackets in this text
        // do not reach the group stack, so it must close whatever it opens.
        foreach (ReadOnlyMemory<char> chunk in sb.GetChunks()) mWriter.Write(chunk.Span);
        Complete();
    }

    public virtual void PutNull(string key)
    {
        ObjectKey(key);
        WriteNull();
    }

    public virtual void Put(string key, bool b)
    {
        ObjectKey(key);
        Write(b);
    }

    public virtual void Put(string key, int i)
    {
        ObjectKey(key);
        Write(i);
    }

    public virtual void Put(string key, long l)
    {
        ObjectKey(key);
        Write(l);
    }

    public virtual void Put(string key, float f)
    {
        ObjectKey(key);
        Write(f);
    }

    public virtual void Put(string key, double d)
    {
        ObjectKey(key);
        Write(d);
    }

    public virtual void Put(string key, string? str)
    {
        ObjectKey(key);
        Write(str);
    }

    public virtual void PutSerialized(string key, string str)
    {
        ObjectKey(key);
        WriteSerialized(str);
    }

    /// <param name="length">A size hint; ignored.</param>
    public virtual void ArrayBegin(int length)
    {
        // Must come before the push, because the key rule is judged by the parent group and not by
        // the new one. It also leaves comma false, so the first element gets none.
        Separate();
        mWriter.Write('[');
        groups.Push(GroupType.Array);
        LineBreak();
    }

    public virtual void ArrayEnd()
    {
        if (groups.Count == 0) throw new InvalidOperationException("Attempted to end an array while not in an array.");
        if (groups.Pop() == GroupType.Object) throw new InvalidOperationException("Attempted to end an array while inside an object.");
        // The pop above comes first, so this line is indented at the parent's depth and the
        // bracket lines up with the line that opened the array.
        LineBreak();
        mWriter.Write(']');
        // The closed array now counts as a value of its parent, so the next sibling gets a comma.
        Complete();
    }

    /// <param name="length">A size hint; ignored.</param>
    public virtual void ObjectBegin(int length)
    {
        Separate();
        mWriter.Write('{');
        groups.Push(GroupType.Object);
        LineBreak();
    }

    public virtual void ObjectEnd()
    {
        if (groups.Count == 0) throw new InvalidOperationException("Attempted to end an object while not in an object.");
        if (groups.Pop() == GroupType.Array) throw new InvalidOperationException("Attempted to end an object while inside an array.");
        LineBreak();
        mWriter.Write('}');
        Complete();
    }

    public virtual void ObjectKey(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        // Must be set before Separate, which would otherwise refuse the key itself inside an
        // object.
        objectKeyWritten = true;
        Separate();
        WriteEscaped(str);
        // Complete is not called here: comma stays false, so the value follows the colon directly,
        // and objectKeyWritten stays true for that value's own check.
        mWriter.Write(':');
    }

    /// <summary>The key check and the separating comma, before every value, key and group start.</summary>
    private void Separate()
    {
        if (!objectKeyWritten && groups.Count > 0 && groups.Peek() == GroupType.Object)
        {
            throw new InvalidOperationException(KeyExpected);
        }
        if (comma)
        {
            mWriter.Write(',');
            LineBreak();
        }
        // Cleared so that a value after its key, or the first item of a new group, gets no comma;
        // Complete sets it again.
        comma = false;
    }

    private void Complete()
    {
        comma = true;
        objectKeyWritten = false;
    }

    private void LineBreak()
    {
        if (!PrettyPrint) return;
        // The line end is the sink's own NewLine. Callers that open or close a group do so before
        // this call, as the depth is read here: 3 open groups give 3 tabs, 70 give 64.
        mWriter.WriteLine();
        mWriter.Write(sIndent.AsSpan(0, Math.Min(groups.Count, MaxIndentDepth)));
    }

    /// <summary>
    /// Controls (0 to 31 and 127 to 159) escaped with upper-case hex, every other character as it is. The
    /// object-graph serializer escapes by a different rule (all but printable ASCII, lower-case hex): each is
    /// the fixed form that its readers and the stored texts compare, so neither may take the other's.
    /// </summary>
    private void WriteEscaped(string str)
    {
        mWriter.Write('"');
        ReadOnlySpan<char> rest = str;
        while (true)
        {
            // Runs of plain characters go out in one write and special ones singly: a"b is written
            // as a, the escaped quote, then b. An empty string has nothing special and leaves just
            // the two quotes.
            int plain = IndexOfSpecial(rest);
            if (plain < 0)
            {
                mWriter.Write(rest);
                break;
            }
            if (plain > 0) mWriter.Write(rest[..plain]);
            WriteEscape(rest[plain]);
            rest = rest[(plain + 1)..];
        }
        mWriter.Write('"');
    }

    private static int IndexOfSpecial(ReadOnlySpan<char> s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c < 32 || c == '"' || c == '\\' || (c >= 127 && c <= 159)) return i;
        }
        return -1;
    }

    private void WriteEscape(char c)
    {
        switch (c)
        {
            case '"': mWriter.Write("\\\""); break;
            case '\\': mWriter.Write("\\\\"); break;
            case '\b': mWriter.Write("\\b"); break;
            case '\t': mWriter.Write("\\t"); break;
            case '\n': mWriter.Write("\\n"); break;
            case '\f': mWriter.Write("\\f"); break;
            case '\r': mWriter.Write("\\r"); break;
            default:
                Span<char> u = stackalloc char[6];
                u[0] = '\\';
                u[1] = 'u';
                ((int)c).TryFormat(u[2..], out _, "X4", CultureInfo.InvariantCulture);
                mWriter.Write(u);
                break;
        }
    }

    /// <summary>Re-emits serialized JSON while checking it: whitespace outside strings is dropped, line breaks
    /// follow this writer's pretty-printing, and the text's arrays and objects join this writer's nesting.</summary>
    private void EmitValidated(string s)
    {
        // One pass checks and writes together, so when Invalid is thrown the text before the bad
        // character is already in the sink. The loop has three modes: inside a string, inside a
        // number, and between tokens, where prev holds the end of the last token.
        bool inString = false;
        bool inNumber = false;
        bool escape = false;
        bool hasDecimal = false;
        bool hasExponent = false;
        // Digits in the current part of a number (before the point, after it, in the exponent): each part needs one.
        int partDigits = 0;
        // A string that opened where an object's key goes; it must be followed by a colon.
        bool keyString = false;
        // Set when a key string closes and cleared by its colon; while it is set, a comma, a
        // closing bracket or the end of the text is refused.
        bool keyPending = false;
        // The blank stands for nothing read yet. It is not a value end, so a value may come first
        // but a comma may not.
        char prev = ' ';
        int n = s.Length;
        for (int i = 0; i < n; i++)
        {
            char c = s[i];
            if (inString)
            {
                // The backslash is already written, so only the character after it is judged. An
                // escaped quote lands here and therefore cannot end the string.
                if (escape)
                {
                    escape = false;
                    switch (c)
                    {
                        case '"': case '/': case '\\': case 'b': case 'f': case 'n': case 'r': case 't':
                            mWriter.Write(c);
                            break;
                        case 'u':
                            // The four digits sit at i + 1 to i + 4, so i + 5 may be at most n.
                            // They are only checked here; the loop then writes them as ordinary
                            // string characters.
                            if (i + 5 > n) throw Invalid("Unexpected end of string where hex digit is expected in serialized JSON string at index {0}.  String: {1}", i, s);
                            for (int k = i + 1; k <= i + 4; k++)
                            {
                                if (!char.IsAsciiHexDigit(s[k])) throw Invalid("Unexpected character {0} where hex digit expected in serialized JSON string at index {1}.  String: {2}", s[k], k, s);
                            }
                            mWriter.Write(c);
                            break;
                        default:
                            throw Invalid("Unexpected escape sequence \\{0} in JSON string at index {1}.  String: {2}", c, i - 1, s);
                    }
                    continue;
                }
                if (c == '"')
                {
                    mWriter.Write(c);
                    inString = false;
                    keyPending = keyString;
                    prev = c;
                    continue;
                }
                if (c > 31)
                {
                    mWriter.Write(c);
                    escape = c == '\\';
                    continue;
                }
                throw Invalid("Unescaped control character {0} found in JSON string at index {1}.  String: {2}", (int)c, i, s);
            }
            if (inNumber)
            {
                if (char.IsAsciiDigit(c))
                {
                    mWriter.Write(c);
                    partDigits++;
                    prev = c;
                    continue;
                }
                // Whether the current part has a digit yet. In 1.5e3 the parts are 1, 5 and 3,
                // each counted from zero; 1.e3 fails at the e, and [1e] at the bracket.
                bool partComplete = partDigits > 0;
                switch (c)
                {
                    case '+':
                    case '-':
                        // Here prev is the number's last character, so a sign passes only straight
                        // after the exponent letter: 1e+5 is read, 1+5 and 1e+-5 are not.
                        if (prev != 'e' && prev != 'E') throw Invalid("Serialized json string has {0} not at beginning or immediately after exponent at index {1}.  String: {2}", c, i, s);
                        mWriter.Write(c);
                        prev = c;
                        continue;
                    case '.':
                        if (hasDecimal || hasExponent || !partComplete) throw Invalid("Serialized json string has an unexpected decimal at index {0}.  String: {1}", i, s);
                        hasDecimal = true;
                        partDigits = 0;
                        mWriter.Write(c);
                        prev = c;
                        continue;
                    case 'e':
                    case 'E':
                        if (hasExponent) throw Invalid("Serialized JSON string has a number with multiple exponents at index {0}.  String: {1}", i, s);
                        if (!partComplete) throw Invalid(UnexpectedInNumber, c, i, s);
                        hasExponent = true;
                        partDigits = 0;
                        mWriter.Write(c);
                        prev = c;
                        continue;
                    case ' ':
                    case '\t':
                    case '\n':
                    case '\r':
                        if (!partComplete) throw Invalid(UnexpectedInNumber, c, i, s);
                        // prev keeps the last digit, so in the text 1 2 the 2 is refused as a
                        // number start.
                        inNumber = false;
                        continue;
                    case ',':
                    case ']':
                    case '}':
                        if (!partComplete) throw Invalid(UnexpectedInNumber, c, i, s);
                        // Leaves this switch but not the loop body: the same character goes on to
                        // the switch below to be handled as structure.
                        inNumber = false;
                        break;
                    default:
                        throw Invalid(UnexpectedInNumber, c, i, s);
                }
            }
            switch (c)
            {
                case ' ':
                case '\t':
                case '\n':
                case '\r':
                    break;
                case '"':
                    if (IsValueEnd(prev)) throw Invalid("Unexpected string start in serialized json string at index {0}.  String: {1}", i, s);
                    mWriter.Write(c);
                    inString = true;
                    // A string counts as a key only where a new member can start. In {"a":"b"} the
                    // a follows the brace and is one; the b follows a colon and is not.
                    keyString = (prev == '{' || prev == ',') && groups.Count > 0 && groups.Peek() == GroupType.Object;
                    break;
                case '-':
                case >= '0' and <= '9':
                    if (IsValueEnd(prev)) throw Invalid("Unexpected number start {0} in serialized json string at index {1}.  String: {2}", c, i, s);
                    mWriter.Write(c);
                    inNumber = true;
                    hasDecimal = false;
                    hasExponent = false;
                    partDigits = c == '-' ? 0 : 1;
                    prev = c;
                    break;
                case 't':
                case 'f':
                case 'n':
                    string word = c == 't' ? "true" : c == 'f' ? "false" : "null";
                    if (i + word.Length > n || string.CompareOrdinal(s, i, word, 0, word.Length) != 0)
                    {
                        throw Invalid("Unexpected token in serialized JSON string at index {0}.  String: {1}", i, s);
                    }
                    mWriter.Write(word);
                    // The loop itself adds the last step: for true at index 0, i becomes 3 and the
                    // next turn reads index 4.
                    i += word.Length - 1;
                    prev = word[^1];
                    break;
                case ':':
                    if (prev != '"' || (groups.Count > 0 && groups.Peek() != GroupType.Object))
                    {
                        throw Invalid("Unexpected colon not after a string terminator for an object key at index {0}.  String: {1}", i, s);
                    }
                    mWriter.Write(c);
                    keyPending = false;
                    prev = c;
                    break;
                case ',':
                    // The first test refuses a comma with no value before it, as in [,1]; the
                    // second refuses a key without its colon, as in {"a",1}.
                    if (!IsValueEnd(prev) || keyPending) throw Invalid("Unexpected comma in serialized JSON string at index {0}.  String: {1}", i, s);
                    mWriter.Write(c);
                    LineBreak();
                    prev = c;
                    break;
                case '{':
                case '[':
                    if (IsValueEnd(prev))
                    {
                        throw Invalid(c == '{' ? "Unexpected object start in serialized JSON string at index {0}.  String: {1}" : "Unexpected array start in serialized JSON string at index {0}.  String: {1}", i, s);
                    }
                    mWriter.Write(c);
                    groups.Push(c == '{' ? GroupType.Object : GroupType.Array);
                    LineBreak();
                    prev = c;
                    break;
                case '}':
                case ']':
                    GroupType expected = c == '}' ? GroupType.Object : GroupType.Array;
                    // Count is tested before Pop, which would throw its own exception on an empty
                    // stack. The prev tests refuse [1,] and {"a":}, and keyPending refuses {"a"}.
                    // Popping here also sets the depth for the line break that follows.
                    if (groups.Count == 0 || groups.Pop() != expected || prev == ':' || prev == ',' || keyPending)
                    {
                        throw Invalid(c == '}' ? "Serialized JSON string will unexpectedly terminate an object at index {0}.  String: {1}" : "Serialized JSON string will unexpectedly terminate an array at index {0}.  String: {1}", i, s);
                    }
                    LineBreak();
                    mWriter.Write(c);
                    prev = c;
                    break;
                default:
                    throw Invalid("Unexpected character '{0}' in serialized JSON string at index {1}.  String: {2}", c, i, s);
            }
        }
        // The checks from here on catch a token cut off by the end of the text. A number may end
        // the text if its last part has a digit: 12 passes, 12. and 12e do not.
        if (inString) throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "String unterminated in serialized JSON string.  String: {0}", s));
        if (prev == ',') throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Ending comma in serialized JSON string.  String: {0}", s));
        if (inNumber && partDigits == 0) throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Number unterminated in serialized JSON string.  String: {0}", s));
        if (prev == ':' || keyPending) throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Ending object key without a value in serialized JSON string.  String: {0}", s));
    }

    /// <summary>
    /// The last character of each kind of value: e closes true and false, l closes null. An
    /// exponent's e is not mistaken for one, as number mode is not left before a digit follows it.
    /// </summary>
    private static bool IsValueEnd(char c) => c is ']' or '}' or 'e' or 'l' or '"' or (>= '0' and <= '9');

    private static ArgumentException Invalid(string format, params object[] args) =>
        new(string.Format(CultureInfo.InvariantCulture, format, args));
}
