/*
 * Turns objects into JSON text and builds them back from it, one public field at a time. ToJson
 * lends RecordWriters.Write a buffer and writer kept for the current thread and returns the text
 * they gathered. FromJson parses the whole text first; then ReadRecord and ReadValue call each
 * other down the tree, carrying a path such as Save.items[2] for error messages. Data that does
 * not fit raises JsonRecordException, while a .NET type that cannot be read raises
 * ArgumentException. Threads share just the field cache and the fixed writer options, so no call
 * takes a lock of its own.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brisle.Platform.Storage;

/// <summary>
/// JSON of plain records: the public instance fields, by name, in declaration order, without white space.
/// Field types: bool, int, long, float, double, string, enumerations (as their number), nested records,
/// and lists or arrays of those. Reading leaves a missing member at the record's own default, makes a
/// missing or null list an empty one (never null, so callers can walk it), ignores unknown keys, and
/// throws <see cref="JsonRecordException"/> on malformed text or a value of the wrong kind.
/// Numbers are written and read in the invariant culture; floats round-trip exactly.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Reflection runs when a type is first seen, and its array is then handed to all later
    /// callers, so nobody may change its elements. Two threads racing on a new type may both build
    /// the array, but one result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };

    // One output buffer and writer per thread, reset for each call: a call allocates only its text.
    [ThreadStatic] private static ArrayBufferWriter<byte>? threadBuffer;
    [ThreadStatic] private static Utf8JsonWriter? threadWriter;

    /// <summary>
    /// The buffer belongs to the thread, not the call: a nested ToJson on the same thread, made
    /// while the record is being written, would wipe the outer call's output.
    /// </summary>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArrayBufferWriter<byte> buffer = threadBuffer ??= new ArrayBufferWriter<byte>(1024);
        Utf8JsonWriter writer = threadWriter ??= new Utf8JsonWriter(buffer, writerOptions);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        try
        {
            RecordWriters.Write(writer, record);
            // The writer holds back its last bytes until flushed; without this the text would be
            // cut short.
            writer.Flush();
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        finally
        {
            // After an exception the writer may still hold half a record; the reset drops those
            // bytes and its nesting state.
            writer.Reset(buffer);
            // A rare huge record should not keep its buffer alive for the thread's life.
            if (buffer.Capacity > MaxKeptBufferBytes) (threadBuffer, threadWriter) = (null, null);
        }
    }

    /// <summary>
    /// Compared with the buffer's capacity, which resetting never shrinks, rather than with the
    /// length of the last text.
    /// </summary>
    private const int MaxKeptBufferBytes = 4 * 1024 * 1024;

    public static T FromJson<T>(string text) => (T)FromJson(text, typeof(T));

    public static object FromJson(string text, Type type)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonRecordException($"No JSON text for {type.Name}.");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new JsonRecordException($"Malformed JSON for {type.Name}: {ex.Message}", ex);
        }
        using (doc)
        {
            // Checked here because ReadRecord looks members up by name, which throws
            // InvalidOperationException on anything but an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonRecordException($"The JSON of {type.Name} must be an object, not {doc.RootElement.ValueKind}.");
            return ReadRecord(doc.RootElement, type, type.Name);
        }
    }

    /// <summary>The serialized fields of a record type, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> Fields(Type type) => fieldCache.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => Depth(f.DeclaringType!))
            .ThenBy(f => f.MetadataToken)
            .ToArray());

    /// <summary>
    /// Counts the base types above a type, so that inherited fields sort first: with B : A and A
    /// deriving from object, A gives 1 and B gives 2. Metadata tokens then order the fields within
    /// one type.
    /// </summary>
    private static int Depth(Type type)
    {
        int depth = 0;
        for (Type? t = type.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }

    private static object ReadRecord(JsonElement obj, Type type, string path)
    {
        if (!IsRecord(type)) throw new ArgumentException($"{type.Name} is not a plain record.");
        // Held as object so that a struct stays in one box: SetValue changes that box, and the
        // same box is returned.
        object record = CreateInstance(type);
        IReadOnlyList<FieldInfo> fields = Fields(type);
        foreach (FieldInfo field in fields)
        {
            string fieldPath = $"{path}.{field.Name}";
            // Names match by exact case, and the last of duplicate members wins. A missing list is
            // filled in below only if the constructor left it null.
            if (obj.TryGetProperty(field.Name, out JsonElement member))
                field.SetValue(record, ReadValue(member, field.FieldType, fieldPath));
            else if (ElementType(field.FieldType) != null && field.GetValue(record) == null)
                field.SetValue(record, EmptyList(field.FieldType));
        }
        return record;
    }

    private static object CreateInstance(Type type)
    {
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException ex)
        {
            throw new ArgumentException($"{type.Name} needs a constructor without arguments to be read from JSON.", ex);
        }
    }

    private static object? ReadValue(JsonElement value, Type type, string path)
    {
        Type? element = ElementType(type);
        // An explicit null differs from a missing member: it overwrites a string or nested
        // record's default with null, while a number, bool or enumeration refuses it.
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (element != null) return EmptyList(type);
            if (type.IsValueType) throw Mismatch(path, type, value);
            return null;
        }
        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(path, type, value),
            };
        }
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Mismatch(path, type, value);
        // A fraction or an overflow fails TryGetInt32, so 5.5 and 2147483648 both throw instead of
        // being rounded or wrapped.
        if (type == typeof(int))
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? i : throw Mismatch(path, type, value);
        if (type == typeof(long))
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long l) ? l : throw Mismatch(path, type, value);
        // A number too large for the type can parse as infinity, as 1e39 does for a float, hence
        // the IsFinite test.
        if (type == typeof(float))
            return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw Mismatch(path, type, value);
        if (type == typeof(double))
            return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Mismatch(path, type, value);
        // The number need not belong to a named member: Enum.ToObject lets 99 through unchanged
        // for an int-based enumeration without a 99.
        if (type.IsEnum)
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long e)
                ? Enum.ToObject(type, e)
                : throw Mismatch(path, type, value);
        if (element != null)
        {
            if (value.ValueKind != JsonValueKind.Array) throw Mismatch(path, type, value);
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            int index = 0;
            // Each item follows the same rules as a field, so a null inside a list of int throws,
            // while one inside a list of strings stays null.
            foreach (JsonElement item in value.EnumerateArray()) items.Add(ReadValue(item, element, $"{path}[{index++}]"));
            if (!type.IsArray) return items;
            Array array = Array.CreateInstance(element, items.Count);
            items.CopyTo(array, 0);
            return array;
        }
        if (IsRecord(type))
            return value.ValueKind == JsonValueKind.Object ? ReadRecord(value, type, path) : throw Mismatch(path, type, value);
        // Reached by field types with no branch above, such as byte or a dictionary; the record
        // type is at fault here, not the text.
        throw new ArgumentException($"{path} has the type {type.Name}, which a plain record cannot hold.");
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand inside switch arms and
    /// conditionals. A number's own text is added because its kind alone would not explain an
    /// out-of-range value.
    /// </summary>
    private static JsonRecordException Mismatch(string path, Type type, JsonElement value) =>
        new($"{path} should hold {Describe(type)} but holds {value.ValueKind}{(value.ValueKind == JsonValueKind.Number ? " " + value.GetRawText() : string.Empty)}.");

    private static string Describe(Type type) =>
        ElementType(type) is Type element ? $"a list of {element.Name}" : type == typeof(string) ? "a text" : IsRecord(type) ? $"a {type.Name} record" : $"a {type.Name}";

    /// <summary>
    /// Call this just for types where ElementType is not null.
    /// </summary>
    private static object EmptyList(Type type) =>
        type.IsArray ? Array.CreateInstance(type.GetElementType()!, 0) : Activator.CreateInstance(typeof(List<>).MakeGenericType(ElementType(type)!))!;

    /// <summary>
    /// Matches List&lt;&gt; exactly; an IList&lt;T&gt; field or a class derived from List&lt;T&gt;
    /// gives null and is not read as a list.
    /// </summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Structs and concrete classes pass. The IEnumerable test keeps out collections, and
    /// interfaces and abstract classes fail because they cannot be instantiated.
    /// </summary>
    internal static bool IsRecord(Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(type) &&
        (type.IsValueType || type.IsClass) && !type.IsAbstract;
}
