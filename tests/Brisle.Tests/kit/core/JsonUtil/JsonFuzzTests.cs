/*
 * Feeds a seeded stream of broken and valid JSON texts to a table of reading entry points and
 * records any exception that an entry's own predicate does not accept. A worker thread makes the
 * calls while the test thread watches the start time of the current one, so a hang fails the test
 * with the entry's name. Corpus picks a generator for each text in turn; the generators share one
 * Random, so adding, removing or reordering a draw changes all later texts. Assertions inside the
 * entry delegates are reported the same way, since no predicate accepts their exception.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Welkor.Core.JsonUtil;
using Xunit.Abstractions;

namespace Brisle.Tests.Kit.Core.JsonUtil;

/// <summary>
/// Hostile texts through every public reading entry point of the kit's JSON: each call must return or throw its
/// documented exception, within a time limit. BRISLE_JSON_FUZZ_INPUTS sets the corpus size for a long run by hand.
/// </summary>
public class JsonFuzzTests
{
    /// <summary>
    /// A multiple of 8, so the eight corpus kinds get 300 texts each.
    /// </summary>
    private const int CiInputs = 2400;
    /// <summary>
    /// Applies to one call, not to the whole run, as the start time is reset before each call.
    /// </summary>
    private static readonly TimeSpan CallLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Structural characters, whitespace, digits and the letters of true, false and null, so that
    /// random picks often come close to real JSON. Letters that occur more than once are drawn more
    /// often.
    /// </summary>
    private const string Alphabet = "{}[]:,\"\\ \t\n\r-+.eE0123456789truefalsnulx/bu\u00e9\u0100\u0001";

    /// <summary>
    /// The last seed is a run of members without enclosing braces, so it is not a complete
    /// document.
    /// </summary>
    private static readonly string[] Seeds =
    {
        "{\"a\":[1,2.5,-3e2,{\"b\":null}],\"c\":\"x\\u0041\\n\",\"d\":true,\"e\":false}",
        "[[],{},\"\",0,-0.0,1E+21,\"\\\\\",2.2250738585072014e-308,123456789.123456789]",
        "{\"k\":{\"k\":{\"k\":[\"deep\",{\"k\":1}]}}}",
        "\"k\":1,\"m\":\"\\ud83d\\ude00\"",
    };

    private readonly ITestOutputHelper output;

    public JsonFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// Documented receives the exception and the input text, and returns true when that exception
    /// is an allowed outcome.
    /// </summary>
    private sealed record EntryPoint(string Name, Action<string> Call, Func<Exception, string, bool> Documented);

    /// <summary>
    /// The exception must also point at the very string instance that was passed in, not at an
    /// equal copy.
    /// </summary>
    private static bool ParseFailure(Exception e, string text) => e is ParseException p && ReferenceEquals(p.Location.String, text);

    /// <summary>
    /// The exact type is compared, so derived types such as ArgumentNullException and
    /// ArgumentOutOfRangeException count as undocumented.
    /// </summary>
    private static bool ArgumentFailure(Exception e, string text) => e.GetType() == typeof(ArgumentException);

    private static bool NumberFailure(Exception e, string text) => e.GetType() == typeof(FormatException) || e.GetType() == typeof(OverflowException);

    /// <summary>
    /// The type alone is not enough here: the message must also begin with one of the two decoding
    /// errors.
    /// </summary>
    private static bool DecodeFailure(Exception e, string text) =>
        e.GetType() == typeof(ArgumentException) && (e.Message.StartsWith("Invalid hex character", StringComparison.Ordinal)
            || e.Message.StartsWith("Invalid escape sequence", StringComparison.Ordinal));

    /// <summary>
    /// For an entry that must not throw at all, whatever the text.
    /// </summary>
    private static bool Nothing(Exception e, string text) => false;

    private static JsonReader At(string text) => new(text, 0);

    /// <summary>A caller's record parser that recurses through the reader utilities.</summary>
    private static object? Nested(JsonReader reader) => reader.Peek() switch
    {
        JsonToken.ArrayBegin => JsonReaderUtils.ParseList(reader, Nested),
        JsonToken.ObjectBegin => JsonReaderUtils.ParseDictionary(reader, Nested),
        _ => reader.ReadObject(),
    };

    /// <summary>
    /// Decodes the slice and checks that its length and equality agree with the decoded string;
    /// null is skipped. A bad escape that surfaces only here is accepted for a bare JsonString but
    /// not for a slice from a reader, whose predicate allows parse errors alone.
    /// </summary>
    private static void UseSlice(JsonString? slice)
    {
        if (slice is not JsonString s) return;
        string decoded = s.ToString();
        Assert.Equal(decoded.Length, s.Length);
        Assert.True(s.Equals(decoded));
        _ = s.GetHashCode();
    }

    /// <summary>
    /// IgnoreObject must consume the value before the next ReadKey, otherwise the reader would
    /// still stand on the value.
    /// </summary>
    private static void Members(string text)
    {
        JsonReader reader = At(text);
        if (!reader.ReadObjectStart()) return;
        while (reader.ReadKey() is JsonString key)
        {
            UseSlice(key);
            reader.IgnoreObject();
        }
    }

    /// <summary>
    /// ReadArrayInitial has already found a first element when the loop starts, so the body runs
    /// before ReadArrayNext is asked.
    /// </summary>
    private static void Elements(string text)
    {
        JsonReader reader = At(text);
        if (!reader.ReadArrayStart() || !reader.ReadArrayInitial()) return;
        do reader.IgnoreObject();
        while (reader.ReadArrayNext());
    }

    /// <summary>Whatever parsed writes back to text that parses to the same graph (after one pass, which turns a
    /// negative zero double into the integer 0).</summary>
    private static void GraphRoundTrips(object? value)
    {
        if (value == null) return;
        // The first round trip settles the text into a stable form; only the second one is
        // compared.
        string again = Json.Serialize(Json.Deserialize(Json.Serialize(value)!))!;
        Assert.Equal(again, Json.Serialize(Json.Deserialize(again)));
    }

    /// <summary>
    /// Guards against output that grows out of proportion to the input. For an empty text the bound
    /// is 0, so if it is accepted it must write nothing.
    /// </summary>
    private static void Fragment(string text, bool pretty)
    {
        string written = new JsonFragment(text, pretty).ToString();
        // Each character gives at most itself and one line break with a capped indent.
        Assert.True(written.Length <= text.Length * (2 + Environment.NewLine.Length + JsonWriter.MaxIndentDepth));
    }

    /// <summary>
    /// Each delegate builds its own reader, writer or fragment from the text, so one call cannot
    /// disturb the next. The predicate beside it belongs to that entry's contract: a new entry
    /// needs the matching one.
    /// </summary>
    private static readonly EntryPoint[] EntryPoints =
    {
        new("JsonReader.Peek", t => At(t).Peek(), ParseFailure),
        new("JsonReader.ReadObject", t => At(t).ReadObject(), ParseFailure),
        new("JsonReader.ReadDictionary", t => At(t).ReadDictionary(), ParseFailure),
        new("JsonReader.ReadList", t => At(t).ReadList(), ParseFailure),
        new("JsonReader.IgnoreObject", t => At(t).IgnoreObject(), ParseFailure),
        new("JsonReader.ReadString", t => UseSlice(At(t).ReadString()), ParseFailure),
        new("JsonReader.ReadDouble", t => At(t).ReadDouble(), ParseFailure),
        new("JsonReader.ReadFloat", t => At(t).ReadFloat(), ParseFailure),
        new("JsonReader.ReadInt", t => At(t).ReadInt(), ParseFailure),
        new("JsonReader.ReadLong", t => At(t).ReadLong(), ParseFailure),
        new("JsonReader.ReadBool", t => At(t).ReadBool(), ParseFailure),
        new("JsonReader.ReadNull", t => At(t).ReadNull(), ParseFailure),
        new("JsonReader members", Members, ParseFailure),
        new("JsonReader elements", Elements, ParseFailure),
        new("JsonReader copy", t => new JsonReader(At(t)).ReadObject(), ParseFailure),
        new("JsonReaderUtils.ParseList", t => JsonReaderUtils.ParseList(At(t), Nested), ParseFailure),
        new("JsonReaderUtils.ParseDictionary", t => JsonReaderUtils.ParseDictionary(At(t), Nested), ParseFailure),
        new("JsonString", t => UseSlice(new JsonString(t)), DecodeFailure),
        new("Json.Deserialize(string)", t => GraphRoundTrips(Json.Deserialize(t)), NumberFailure),
        new("Json.Deserialize(TextReader)", t => GraphRoundTrips(Json.Deserialize(new StringReader(t))), NumberFailure),
        new("JsonRoutine.Deserialize", t => GraphRoundTrips(JsonRoutine.Deserialize(t)), Nothing),
        new("JsonFragment compact", t => Fragment(t, false), ArgumentFailure),
        new("JsonFragment pretty", t => Fragment(t, true), ArgumentFailure),
        new("JsonWriter.WriteSerialized(StringBuilder)", t => new JsonWriter(new StringWriter(), false).WriteSerialized(new StringBuilder(t), true), ArgumentFailure),
    };

    [Fact]
    public void EveryEntryPointReturnsOrThrowsItsDocumentedException()
    {
        // A missing or unreadable variable makes TryParse fail and selects the default size.
        int inputs = int.TryParse(Environment.GetEnvironmentVariable("BRISLE_JSON_FUZZ_INPUTS"), out int n) ? n : CiInputs;
        var undocumented = new List<string>();
        long calls = 0;
        long callStarted = 0;
        string current = "";
        var clock = Stopwatch.StartNew();
        // A hung call cannot be stopped from outside, so the calls run on a separate thread and
        // the test thread stays free to report.
        var worker = new Thread(() =>
        {
            // The seed is fixed and the count only ends the loop, so a longer run begins with the
            // same texts as a shorter one.
            foreach (string text in Corpus(20261227, inputs))
            {
                foreach (EntryPoint entry in EntryPoints)
                {
                    Volatile.Write(ref current, entry.Name);
                    // Set after the name, so that a new start time is not paired with the previous
                    // entry's name. The clock keeps running until the next call begins, so the
                    // making of the next text is included.
                    Interlocked.Exchange(ref callStarted, clock.ElapsedTicks);
                    try
                    {
                        entry.Call(text);
                    }
                    catch (Exception e) when (!entry.Documented(e, text))
                    {
                        // The first 20 findings carry message and input; later ones add just the
                        // name, which keeps the report short while the count stays exact.
                        if (undocumented.Count < 20) undocumented.Add(entry.Name + ": " + e.GetType().Name + ": " + Shorten(e.Message) + " on " + Shorten(text));
                        else undocumented.Add(entry.Name);
                    }
                    catch (Exception)
                    {
                    }
                    // Reached after a return and after either catch, so a call that throws is
                    // counted too.
                    Interlocked.Increment(ref calls);
                }
            }
        })
        { IsBackground = true };
        // As a background thread, a hung worker does not keep the process alive once the test has
        // failed.
        worker.Start();

        // The watchdog: a call that runs past the limit is a hang, reported with its entry point.
        while (!worker.Join(TimeSpan.FromSeconds(1)))
        {
            // Both values are raw Stopwatch ticks, so the limit is scaled by Frequency: at
            // 10,000,000 ticks a second, 10 seconds are 100,000,000 ticks.
            long elapsed = clock.ElapsedTicks - Interlocked.Read(ref callStarted);
            Assert.False(elapsed > CallLimit.TotalSeconds * Stopwatch.Frequency, "hang in " + Volatile.Read(ref current) + " after " + Interlocked.Read(ref calls) + " calls");
        }

        // The worker has been joined, so plain reads see its final values. The zero for hangs is
        // fixed text, since a hang fails the assertion above and does not get here.
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} inputs, {1} entry points, {2} calls, 0 hangs, {3} undocumented exceptions, {4:F1} s",
            inputs, EntryPoints.Length, calls, undocumented.Count, clock.Elapsed.TotalSeconds));
        Assert.Empty(undocumented);
        // Shows that the worker went through the whole corpus: 2400 inputs and 24 entries make
        // 57,600 calls. The cast keeps a large input count from overflowing int.
        Assert.Equal((long)inputs * EntryPoints.Length, calls);
    }

    private static string Shorten(string s) => s.Length <= 120 ? s : s[..120] + "... (" + s.Length + " chars)";

    /// <summary>A seeded corpus: random texts, mutated and truncated documents, deep nesting, huge numbers,
    /// long strings, lone surrogates and generated valid documents.</summary>
    private static IEnumerable<string> Corpus(int seed, int count)
    {
        // Texts are made one at a time as the worker asks for them, so long ones need not be held
        // together in memory.
        var random = new Random(seed);
        for (int n = 0; n < count; n++)
        {
            yield return (n % 8) switch
            {
                0 => RandomText(random),
                1 => Mutate(random, Seeds[random.Next(Seeds.Length)]),
                2 => Truncate(random, random.Next(2) == 0 ? Seeds[random.Next(Seeds.Length)] : Document(random, 4)),
                3 => DeepNesting(random),
                4 => HugeNumber(random),
                5 => LongString(random),
                6 => LoneSurrogates(random),
                _ => random.Next(3) == 0 ? Mutate(random, Document(random, 5)) : Document(random, 5),
            };
        }
    }

    /// <summary>
    /// A quarter of the draws take any UTF-16 unit, surrogates included, a quarter take one below
    /// 256 and the rest come from Alphabet.
    /// </summary>
    private static char AnyChar(Random random) => random.Next(4) switch
    {
        0 => (char)random.Next(0, 0x10000),
        1 => (char)random.Next(0, 256),
        _ => Alphabet[random.Next(Alphabet.Length)],
    };

    /// <summary>
    /// Between 0 and 59 characters, so the empty text occurs as well.
    /// </summary>
    private static string RandomText(Random random)
    {
        var sb = new StringBuilder();
        int length = random.Next(0, 60);
        for (int i = 0; i < length; i++) sb.Append(Alphabet[random.Next(Alphabet.Length)]);
        return sb.ToString();
    }

    private static string Mutate(Random random, string text)
    {
        var sb = new StringBuilder(text);
        int edits = random.Next(1, 5);
        // Stops early once removals have emptied the builder, as there is then no index left to
        // edit.
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(4))
            {
                case 0: sb.Remove(at, 1); break;
                case 1: sb.Insert(at, AnyChar(random)); break;
                // Flips a single bit: flipping bit 5 turns an opening brace, 0x7B, into an opening
                // bracket, 0x5B.
                case 2: sb[at] = (char)(sb[at] ^ (1 << random.Next(16))); break;
                default:
                    // Repeats a run of 1 to 20 characters. At the last index the upper bound is 1
                    // + 1 = 2, which is exclusive, so exactly one character is copied.
                    int length = random.Next(1, Math.Min(20, sb.Length - at) + 1);
                    sb.Insert(at, sb.ToString(at, length));
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The added 1 lets the cut fall anywhere from the empty text to the whole one.
    /// </summary>
    private static string Truncate(Random random, string text) => text[..random.Next(text.Length + 1)];

    private static string DeepNesting(Random random)
    {
        // 512 is tried with both neighbours, along with two far greater depths. A third of the
        // texts use this list; the others nest 1 to 699 levels.
        int[] depths = { 511, 512, 513, 2_000, 100_000 };
        int depth = random.Next(3) == 0 ? depths[random.Next(depths.Length)] : random.Next(1, 700);
        var sb = new StringBuilder();
        // A stack gives the closers back in reverse order, so they match the openers from the
        // inside out.
        var closers = new Stack<char>();
        for (int i = 0; i < depth; i++)
        {
            switch (random.Next(3))
            {
                case 0:
                    sb.Append("{\"k\":");
                    closers.Push('}');
                    break;
                default:
                    sb.Append('[');
                    closers.Push(']');
                    break;
            }
        }
        // An empty core is valid inside an array but leaves an object member without its value.
        sb.Append(random.Next(3) switch { 0 => "1", 1 => "\"x\"", _ => "" });
        // A quarter of the texts may lack some closers; the number stays within depth, so the
        // stack is not popped when empty.
        int closed = random.Next(4) == 0 ? random.Next(depth + 1) : depth;
        for (int i = 0; i < closed; i++) sb.Append(closers.Pop());
        return sb.ToString();
    }

    private static string HugeNumber(Random random)
    {
        var sb = new StringBuilder();
        if (random.Next(2) == 0) sb.Append('-');
        // Digits are drawn freely, so leading zeros, which JSON forbids, turn up as well.
        int digits = random.Next(4) == 0 ? random.Next(300, 5000) : random.Next(1, 30);
        for (int i = 0; i < digits; i++) sb.Append((char)('0' + random.Next(10)));
        if (random.Next(2) == 0)
        {
            sb.Append('.');
            // Zero digits are possible here and in the exponent, giving malformed numbers such as
            // "1." or "1e+".
            int fraction = random.Next(0, 400);
            for (int i = 0; i < fraction; i++) sb.Append((char)('0' + random.Next(10)));
        }
        if (random.Next(2) == 0)
        {
            sb.Append(random.Next(2) == 0 ? 'e' : 'E');
            if (random.Next(2) == 0) sb.Append(random.Next(2) == 0 ? '-' : '+');
            int exponent = random.Next(0, 20);
            for (int i = 0; i < exponent; i++) sb.Append((char)('0' + random.Next(10)));
        }
        string number = sb.ToString();
        return random.Next(3) switch { 0 => number, 1 => "[" + number + "]", _ => "{\"n\":" + number + "}" };
    }

    private static string LongString(Random random)
    {
        // Order matters: indexes 0 to 5 are well-formed content, while 6 to 8 are a wrong escape,
        // a short one and a raw tab. The picks below rely on that split at 6.
        string[] pieces = { "a", "\\u0041", "\\\\", "\\\"", "\\n", "\u00e9", "\\x", "\\u12", "\t" };
        var sb = new StringBuilder("\"");
        int length = random.Next(2) == 0 ? random.Next(1000, 60_000) : random.Next(0, 200);
        // Mostly good escapes, sometimes a bad one somewhere.
        int bad = random.Next(3) == 0 ? random.Next(length + 1) : -1;
        // The bad position may equal the length, in which case no bad piece is placed.
        for (int i = 0; i < length; i++) sb.Append(i == bad ? pieces[random.Next(6, pieces.Length)] : pieces[random.Next(6)]);
        // One text in four is left without its closing quote.
        if (random.Next(4) != 0) sb.Append('"');
        string s = sb.ToString();
        return random.Next(3) switch { 0 => s, 1 => "[" + s + "]", _ => "{" + s + ":" + s + "}" };
    }

    private static string LoneSurrogates(Random random)
    {
        var sb = new StringBuilder();
        int count = random.Next(1, 6);
        for (int i = 0; i < count; i++)
        {
            // The upper bound is exclusive, so this covers high and low surrogates, 0xD800 to
            // 0xDFFF.
            char surrogate = (char)random.Next(0xD800, 0xE000);
            switch (random.Next(3))
            {
                case 0: sb.Append('"').Append(surrogate).Append('"'); break;
                case 1: sb.Append("\"\\u").Append(((int)surrogate).ToString("x4", CultureInfo.InvariantCulture)).Append('"'); break;
                default: sb.Append(surrogate); break;
            }
            // The comma also keeps two raw surrogates from standing side by side and forming a
            // valid pair.
            sb.Append(',');
        }
        // Drops the last comma; count is at least 1, so there is one to drop.
        sb.Length--;
        return random.Next(2) == 0 ? "[" + sb + "]" : sb.ToString();
    }

    /// <summary>A random well-formed document.</summary>
    private static string Document(Random random, int depth)
    {
        var sb = new StringBuilder();
        Value(random, sb, depth);
        return sb.ToString();
    }

    /// <summary>
    /// Appends one value and recurses for arrays and objects with depth lowered by one.
    /// </summary>
    private static void Value(Random random, StringBuilder sb, int depth)
    {
        // At depth 0 only cases 0 to 5, the scalars, can be drawn, which ends the recursion.
        switch (random.Next(depth > 0 ? 8 : 6))
        {
            case 0: sb.Append("null"); break;
            case 1: sb.Append(random.Next(2) == 0 ? "true" : "false"); break;
            case 2: sb.Append(random.Next(-1000, 1000)); break;
            // The factor is below 1 and the power at most 10 to the 308th, so the product stays
            // finite; at the low end it may shrink to a subnormal or zero.
            case 3: sb.Append((random.NextDouble() * Math.Pow(10, random.Next(-320, 309))).ToString("R", CultureInfo.InvariantCulture)); break;
            case 4: sb.Append(random.NextInt64().ToString(CultureInfo.InvariantCulture)); break;
            case 5: Json.Serializer.SerializeString(sb, RandomText(random)); break;
            case 6:
                sb.Append('[');
                int items = random.Next(4);
                for (int i = 0; i < items; i++)
                {
                    if (i > 0) sb.Append(',');
                    Value(random, sb, depth - 1);
                }
                sb.Append(']');
                break;
            default:
                sb.Append('{');
                int members = random.Next(4);
                for (int i = 0; i < members; i++)
                {
                    if (i > 0) sb.Append(',');
                    // Only five names exist for up to three members, so duplicate keys occur
                    // within one object.
                    Json.Serializer.SerializeString(sb, "k" + random.Next(5));
                    sb.Append(':');
                    Value(random, sb, depth - 1);
                }
                sb.Append('}');
                break;
        }
    }
}
