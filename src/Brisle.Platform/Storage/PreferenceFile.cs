using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brisle.Platform.Storage;

/// <summary>
/// The preference store's file: one JSON object whose members are the keys, each holding an object with
/// exactly one member that names the kind: <c>{"key":{"int":5}}</c>, <c>{"key":{"float":"0.1"}}</c>
/// (the float's round-trip text) or <c>{"key":{"text":"..."}}</c>. Keys are written in ordinal order,
/// indented. Texts are escaped only where JSON needs it (a quote is written \", not \u0022, so a stored
/// JSON text does not grow by half); files written with the older, wider escaping read the same.
/// </summary>
internal static class PreferenceFile
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // The file is read only as JSON, never placed in a web page, so only what JSON requires is escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(KeyValuePair<string, object>[] entries)
    {
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var output = new ArrayBufferWriter<byte>(EstimateBytes(entries));
        using (var writer = new Utf8JsonWriter(output, writerOptions))
        {
            writer.WriteStartObject();
            foreach ((string key, object value) in entries)
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case int i: writer.WriteNumber("int", i); break;
                    case float f: writer.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture)); break;
                    case string s: writer.WriteString("text", s); break;
                    case StoredText t: WriteText(writer, t); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return output.WrittenSpan.ToArray();
    }

    private static void WriteText(Utf8JsonWriter writer, StoredText text)
    {
        char[] chars = ArrayPool<char>.Shared.Rent(Math.Max(1, text.Length));
        try
        {
            text.CopyTo(chars);
            writer.WriteString("text", chars.AsSpan(0, text.Length));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static int EstimateBytes(KeyValuePair<string, object>[] entries)
    {
        long bytes = 256;
        foreach ((string key, object value) in entries)
            bytes += key.Length + 32 + value switch { string s => s.Length + s.Length / 8, StoredText t => t.Length + t.Length / 8, _ => 16 };
        return (int)Math.Min(bytes, Array.MaxLength);
    }

    // The reader walks without recursion, so a deeply nested bad value costs only its own entry.
    private static readonly JsonReaderOptions readerOptions = new() { MaxDepth = int.MaxValue };

    /// <summary>
    /// Reads every well-formed entry into <paramref name="values"/> and describes each entry it had to drop.
    /// Throws <see cref="JsonException"/> when the text is not JSON or not an object.
    /// </summary>
    public static List<string> Read(ReadOnlySpan<byte> bytes, Dictionary<string, object> values)
    {
        var problems = new List<string>();
        var reader = new Utf8JsonReader(bytes, readerOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("the file does not hold a JSON object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = TryGetString(ref reader);
            reader.Read();
            string? problem = ReadEntry(ref reader, out object? value);
            if (key == null)
            {
                problems.Add("a key that is not valid text");
                continue;
            }
            if (value != null) values[key] = value;
            else problems.Add($"'{key}' {problem}");
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the file's object is not closed");
        // Text after the object would mean a file that is not ours.
        if (reader.Read()) throw new JsonException("the file holds more than one JSON value");
        return problems;
    }

    /// <summary>Reads one entry's value, leaving the reader on its last token; null with the reason when it is not an entry.</summary>
    private static string? ReadEntry(ref Utf8JsonReader reader, out object? value)
    {
        value = null;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            string kind = reader.TokenType.ToString();
            reader.Skip();
            return "is " + kind + ", not an object naming its kind";
        }
        string? problem = null;
        int members = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string kind = TryGetString(ref reader) ?? string.Empty;
            reader.Read();
            members++;
            if (members == 1) value = ReadKind(ref reader, kind, out problem);
            else reader.Skip();
        }
        if (members == 1) return problem;
        value = null;
        return members == 0 ? "has no value" : "holds more than one value";
    }

    // A lone surrogate escape is valid JSON but not a text.
    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static object? ReadKind(ref Utf8JsonReader reader, string kind, out string? problem)
    {
        problem = null;
        JsonTokenType token = reader.TokenType;
        switch (kind)
        {
            case "int" when token == JsonTokenType.Number && reader.TryGetInt32(out int i):
                return i;
            case "float" when token == JsonTokenType.String &&
                float.TryParse(TryGetString(ref reader), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                return f;
            case "text" when token == JsonTokenType.String && TryGetString(ref reader) is string s:
                return s;
            case "int" or "float" or "text":
                reader.Skip();
                problem = $"has a {kind} that is {token}";
                return null;
            default:
                reader.Skip();
                problem = $"has the unknown kind '{kind}'";
                return null;
        }
    }
}
