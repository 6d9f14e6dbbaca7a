/*
 * Times three JSON libraries on the same records, reading and writing. Setup builds the records,
 * lets the kit's writer turn them into text, and keeps that text both as a string and as UTF-8
 * bytes, so the three readers share one input. The writers start from the records instead and
 * share the reused buffers, which each must empty before it writes. Every benchmark returns its
 * sum or length so that the work cannot be optimised away; those results are not meant to match
 * between libraries.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Welkor.Core.JsonUtil;
using NJ = Newtonsoft.Json;

namespace Brisle.Bench;

/// <summary>
/// The kit's JSON reader and writer against System.Text.Json (Utf8JsonReader/Utf8JsonWriter) and
/// Newtonsoft.Json, on a tracking batch (100 calls) and a small service reply. Each reader walks every
/// token, sums the numbers and measures the strings; each writer writes the same records into a reused buffer.
/// Short run (15 cores): reader 52 us / 43 us / 94 us on the batch, 0.53 / 0.40 / 1.34 us on the reply (kit / System.Text.Json / Newtonsoft);
/// writer 46 / 49 / 93 us and 0.53 / 0.58 / 0.92 us. The kit allocates 40 B per read and 208 B per write.
/// Kit only, medium job, after numbers read as the nearest double and escapes checked as strings are read:
/// reader 56.0 us / 0.56 us against 56.3 us / 0.55 us before on the same machine; writer 65 us / 0.70 us against
/// 64-75 us / 0.71-0.73 us; allocations unchanged.
/// Run: dotnet run -c Release --project bench/Brisle.Bench -- --filter '*JsonBenchmark*' --job short
/// </summary>
[MemoryDiagnoser]
public class JsonBenchmark
{
    /// <summary>
    /// The three writers spell out these fields by hand, so a field added here must be added to
    /// each of them to keep the comparison equal.
    /// </summary>
    private sealed record TrackCall(string Kind, long OccurredAt, int Sequence, double Value, string Name, string Text, bool Flag, Dictionary<string, string> Properties);

    private TrackCall[] calls = Array.Empty<TrackCall>();
    private string text = "";
    private byte[] utf8 = Array.Empty<byte>();
    /// <summary>
    /// Both buffers start at 65,536 units, well above the batch's roughly 25,000, so growing them
    /// does not show up in the write figures.
    /// </summary>
    private readonly StringBuilder sb = new(1 << 16);
    private readonly ArrayBufferWriter<byte> bytes = new(1 << 16);
    /// <summary>
    /// Null until Setup has run; only the System.Text.Json writer uses it.
    /// </summary>
    private Utf8JsonWriter? utf8Writer;

    [Params("batch", "reply")]
    public string Document { get; set; } = "batch";

    [GlobalSetup]
    public void Setup()
    {
        // The length also decides the document's shape: the writers add an outer array only when
        // there is more than one record, so the reply is a bare object.
        int count = Document == "batch" ? 100 : 1;
        // Values vary by index so that records differ: record 2 has time 1,700,000,000,074, value
        // 0.55, flag true, class suits_2 and genus 15838. The text field holds quotes, a tab and a
        // non-ASCII letter, which puts the escaping paths to work.
        calls = Enumerable.Range(0, count).Select(i => new TrackCall(
            "count", 1_700_000_000_000L + i * 37, i, i * 0.125 + 0.3, "game_start_" + i,
            "deal \"" + i + "\" café\tseed", i % 2 == 0,
            new Dictionary<string, string>
            {
                ["kingdom"] = "gameplay", ["phylum"] = "deal", ["class"] = "suits_" + (i % 3),
                ["family"] = "seed", ["genus"] = (i * 7919).ToString(CultureInfo.InvariantCulture),
            })).ToArray();
        sb.Clear();
        // Needs the records to be in place already. As the readers' input comes from here, a
        // change in the kit writer's output changes what all three readers parse.
        WriteKit();
        text = sb.ToString();
        utf8 = Encoding.UTF8.GetBytes(text);
        utf8Writer = new Utf8JsonWriter(bytes);
    }

    // ---- reading ----

    [Benchmark]
    [BenchmarkCategory("read")]
    public double ReadKit()
    {
        var reader = new JsonReader(text, 0);
        double sum = 0;
        WalkKit(reader, ref sum);
        return sum;
    }

    /// <summary>
    /// Recurses once per nested value, four levels deep for a property inside the batch: array,
    /// record, properties, string. Nested calls must advance the position the caller goes on
    /// reading from, and the sum is passed by reference so that they add to one total.
    /// </summary>
    private static void WalkKit(JsonReader reader, ref double sum)
    {
        switch (reader.Peek())
        {
            case JsonToken.ObjectBegin:
                reader.ReadObjectStart();
                // A null key marks the end of the object; after each key exactly one value has to
                // be consumed before the next key is asked for.
                while (reader.ReadKey() is JsonString key)
                {
                    sum += key.EscapedLength;
                    WalkKit(reader, ref sum);
                }
                break;
            case JsonToken.ArrayBegin:
                reader.ReadArrayStart();
                // False for an empty array, where no element may be read. Otherwise the first
                // element is ready, and ReadArrayNext is asked only after each one.
                if (reader.ReadArrayInitial())
                {
                    do WalkKit(reader, ref sum);
                    while (reader.ReadArrayNext());
                }
                break;
            case JsonToken.String:
                sum += reader.ReadString()!.Value.EscapedLength;
                break;
            case JsonToken.Number:
                sum += reader.ReadDouble()!.Value;
                break;
            default:
                // Here this is the flag's true or false: it must still be consumed, or the next
                // key could not be read, but adds nothing to the sum.
                reader.IgnoreObject();
                break;
        }
    }

    [Benchmark]
    [BenchmarkCategory("read")]
    public double ReadSystemTextJson()
    {
        var reader = new Utf8JsonReader(utf8);
        double sum = 0;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                case JsonTokenType.String:
                    // The span is the raw UTF-8 with its escapes, so no string is created. The
                    // first record's text counts as at least 22 bytes here, against 18 characters
                    // in the Newtonsoft reader, which unescapes it.
                    sum += reader.ValueSpan.Length;
                    break;
                case JsonTokenType.Number:
                    sum += reader.GetDouble();
                    break;
            }
        }
        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("read")]
    public double ReadNewtonsoft()
    {
        using var reader = new NJ.JsonTextReader(new StringReader(text));
        double sum = 0;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case NJ.JsonToken.PropertyName:
                case NJ.JsonToken.String:
                    sum += ((string)reader.Value!).Length;
                    break;
                // Whole numbers arrive as a boxed long and fractions as a boxed double. Unboxing
                // needs the exact type, so casting an integer token straight to double would
                // throw.
                case NJ.JsonToken.Integer:
                    sum += (long)reader.Value!;
                    break;
                case NJ.JsonToken.Float:
                    sum += (double)reader.Value!;
                    break;
            }
        }
        return sum;
    }

    // ---- writing ----

    [Benchmark]
    [BenchmarkCategory("write")]
    public int WriteKit()
    {
        sb.Clear();
        var writer = new JsonWriter(new StringWriter(sb, CultureInfo.InvariantCulture), false);
        if (calls.Length > 1) writer.ArrayBegin(calls.Length);
        foreach (TrackCall c in calls)
        {
            // The count is the seven plain fields plus properties; keep it in step with the
            // members written below.
            writer.ObjectBegin(8);
            writer.Put("kind", c.Kind);
            writer.Put("occurredAt", c.OccurredAt);
            writer.Put("sequence", c.Sequence);
            writer.Put("value", c.Value);
            writer.Put("name", c.Name);
            writer.Put("text", c.Text);
            writer.Put("flag", c.Flag);
            writer.ObjectKey("properties");
            writer.ObjectBegin(c.Properties.Count);
            foreach (KeyValuePair<string, string> p in c.Properties) writer.Put(p.Key, p.Value);
            writer.ObjectEnd();
            writer.ObjectEnd();
        }
        if (calls.Length > 1) writer.ArrayEnd();
        return sb.Length;
    }

    [Benchmark]
    [BenchmarkCategory("write")]
    public int WriteSystemTextJson()
    {
        // Drops the last run's bytes but keeps the memory. Without it the output would pile up
        // from run to run and the returned count would grow.
        bytes.ResetWrittenCount();
        Utf8JsonWriter writer = utf8Writer!;
        // Clears the writer's record of a finished document; its validation would otherwise reject
        // a second root value.
        writer.Reset(bytes);
        if (calls.Length > 1) writer.WriteStartArray();
        foreach (TrackCall c in calls)
        {
            writer.WriteStartObject();
            writer.WriteString("kind", c.Kind);
            writer.WriteNumber("occurredAt", c.OccurredAt);
            writer.WriteNumber("sequence", c.Sequence);
            writer.WriteNumber("value", c.Value);
            writer.WriteString("name", c.Name);
            writer.WriteString("text", c.Text);
            writer.WriteBoolean("flag", c.Flag);
            writer.WriteStartObject("properties");
            foreach (KeyValuePair<string, string> p in c.Properties) writer.WriteString(p.Key, p.Value);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        if (calls.Length > 1) writer.WriteEndArray();
        // The writer holds its output back until flushed, so WrittenCount is only right after
        // this.
        writer.Flush();
        return bytes.WrittenCount;
    }

    [Benchmark]
    [BenchmarkCategory("write")]
    public int WriteNewtonsoft()
    {
        sb.Clear();
        // Created anew on each call, as the kit's writer is, while the Utf8JsonWriter is reused;
        // the allocation figures include that difference.
        using var writer = new NJ.JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture));
        if (calls.Length > 1) writer.WriteStartArray();
        foreach (TrackCall c in calls)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("kind"); writer.WriteValue(c.Kind);
            writer.WritePropertyName("occurredAt"); writer.WriteValue(c.OccurredAt);
            writer.WritePropertyName("sequence"); writer.WriteValue(c.Sequence);
            writer.WritePropertyName("value"); writer.WriteValue(c.Value);
            writer.WritePropertyName("name"); writer.WriteValue(c.Name);
            writer.WritePropertyName("text"); writer.WriteValue(c.Text);
            writer.WritePropertyName("flag"); writer.WriteValue(c.Flag);
            writer.WritePropertyName("properties");
            writer.WriteStartObject();
            foreach (KeyValuePair<string, string> p in c.Properties)
            {
                writer.WritePropertyName(p.Key);
                writer.WriteValue(p.Value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        if (calls.Length > 1) writer.WriteEndArray();
        writer.Flush();
        // Counts characters, where the System.Text.Json writer returns bytes. The length is taken
        // before the using declaration disposes the writer, by which time every object and array
        // is already closed.
        return sb.Length;
    }
}
