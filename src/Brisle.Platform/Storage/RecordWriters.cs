/*
 * Turns records into JSON through delegates compiled from expression trees. Write looks up the
 * delegate for the record's runtime type, and Build makes it on first use by asking WriteValue for
 * one expression per field, chosen by the field's declared type. Nested records come back through
 * Write while running, and lists and arrays take their element writer from Items. The two caches,
 * one by record type and one by element type, are the only state that changes.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Brisle.Platform.Storage;

/// <summary>
/// Compiled writers of plain records for <see cref="JsonRecord"/>: each record type gets, once, a delegate
/// that reads its fields directly (no reflection and no boxing per call) and writes them in order.
/// </summary>
internal static class RecordWriters
{
    /// <summary>
    /// Concurrent first writes of one type may each run Build, but a single delegate is kept. If
    /// Build throws, nothing is stored and the next write of that type throws again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Action<Utf8JsonWriter, object>> byType = new();

    private static readonly MethodInfo writeBool = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteBooleanValue), [typeof(bool)])!;
    /// <summary>
    /// The parameter type picks one overload among several of the same name; the int and long
    /// versions differ only in that.
    /// </summary>
    private static readonly MethodInfo writeInt = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNumberValue), [typeof(int)])!;
    private static readonly MethodInfo writeLong = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNumberValue), [typeof(long)])!;
    private static readonly MethodInfo writeName = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WritePropertyName), [typeof(JsonEncodedText)])!;
    private static readonly MethodInfo writeStart = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteStartObject), Type.EmptyTypes)!;
    private static readonly MethodInfo writeEnd = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteEndObject), Type.EmptyTypes)!;

    /// <summary>Writes <paramref name="record"/> as one JSON object.</summary>
    public static void Write(Utf8JsonWriter writer, object record) => byType.GetOrAdd(record.GetType(), Build)(writer, record);

    /// <summary>
    /// Runs once the type is first written, so an unsupported field type fails here, before the
    /// record's opening brace is written.
    /// </summary>
    private static Action<Utf8JsonWriter, object> Build(Type type)
    {
        ParameterExpression writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
        ParameterExpression boxed = Expression.Parameter(typeof(object), "record");
        // A typed local, so that the cast, or the unboxing of a struct, happens once rather than
        // for each field.
        ParameterExpression record = Expression.Variable(type, "typed");
        var body = new List<Expression>
        {
            Expression.Assign(record, Expression.Convert(boxed, type)),
            Expression.Call(writer, writeStart),
        };
        // The order in which JsonRecord.Fields yields the fields is the order of the properties in
        // the JSON.
        foreach (FieldInfo field in JsonRecord.Fields(type))
        {
            // The name is escaped here, once, and the encoded form is embedded in the delegate as
            // a constant.
            body.Add(Expression.Call(writer, writeName, Expression.Constant(JsonEncodedText.Encode(field.Name))));
            body.Add(WriteValue(writer, Expression.Field(record, field), field.FieldType, $"{type.Name}.{field.Name}"));
        }
        body.Add(Expression.Call(writer, writeEnd));
        return Expression.Lambda<Action<Utf8JsonWriter, object>>(Expression.Block([record], body), writer, boxed).Compile();
    }

    /// <summary>The expression that writes <paramref name="value"/> of the declared <paramref name="type"/>.</summary>
    private static Expression WriteValue(ParameterExpression writer, Expression value, Type type, string path)
    {
        if (type == typeof(bool)) return Expression.Call(writer, writeBool, value);
        if (type == typeof(int)) return Expression.Call(writer, writeInt, value);
        if (type == typeof(long)) return Expression.Call(writer, writeLong, value);
        // Enums are written as their number, not their name: a member with the value 3 becomes 3.
        // Renumbering members therefore changes the meaning of stored data.
        if (type.IsEnum) return Expression.Call(writer, writeLong, Expression.Convert(value, typeof(long)));
        // The overload is found by its exact parameter types at run time, so changing a
        // WriteScalar signature still compiles but fails when a writer is built.
        if (type == typeof(float) || type == typeof(double) || type == typeof(string))
            return Expression.Call(typeof(RecordWriters).GetMethod(nameof(WriteScalar), BindingFlags.NonPublic | BindingFlags.Static, [typeof(Utf8JsonWriter), type, typeof(string)])!,
                writer, value, Expression.Constant(path));
        // Arrays of arrays work through recursion, as the element type comes back here when its
        // own writer is built. An array of higher rank, such as int[,], does not match.
        if (type.IsArray && type.GetArrayRank() == 1)
            return CallGeneric(nameof(WriteArray), type.GetElementType()!, writer, value, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return CallGeneric(nameof(WriteList), type.GetGenericArguments()[0], writer, value, path);
        // Only a call is emitted, not the nested type's fields, so a record type that contains
        // itself does not make Build recurse without end. The writer is then picked by the value's
        // runtime type, which may be a subclass of the declared one.
        if (JsonRecord.IsRecord(type))
            return Expression.Call(typeof(RecordWriters).GetMethod(nameof(WriteNested), BindingFlags.NonPublic | BindingFlags.Static)!,
                writer, Expression.Convert(value, typeof(object)));
        throw new ArgumentException($"{path} has the type {type.Name}, which a plain record cannot hold.");
    }

    /// <summary>
    /// Each level adds "[]" to the path, so a bad element of Save.scores is reported as
    /// Save.scores[].
    /// </summary>
    private static Expression CallGeneric(string method, Type element, ParameterExpression writer, Expression value, string path) =>
        Expression.Call(typeof(RecordWriters).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element),
            writer, value, Expression.Constant(path + "[]"));

    private static void WriteScalar(Utf8JsonWriter writer, float value, string path)
    {
        // NaN and the infinities have no JSON form. The exception comes while the record is being
        // written, so the writer already holds the fields before this one.
        if (!float.IsFinite(value)) throw new ArgumentException($"{path} is {value}, which JSON cannot hold.");
        Span<char> text = stackalloc char[32];
        // "R" gives the shortest text that reads back to the same float, so 0.1f is written as 0.1
        // and not widened to 0.10000000149011612. The invariant culture keeps the decimal point a
        // dot, which the unvalidated raw write below depends on.
        value.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture);
        writer.WriteRawValue(text[..written], skipInputValidation: true);
    }

    private static void WriteScalar(Utf8JsonWriter writer, double value, string path)
    {
        if (!double.IsFinite(value)) throw new ArgumentException($"{path} is {value}, which JSON cannot hold.");
        // The longest round-trip text of a double, such as -1.7976931348623157E+308, has 24
        // characters, so 32 are enough.
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture);
        writer.WriteRawValue(text[..written], skipInputValidation: true);
    }

    /// <summary>
    /// The path is not needed for strings, but the parameter must stay because WriteValue looks up
    /// all three overloads by the same shape.
    /// </summary>
    private static void WriteScalar(Utf8JsonWriter writer, string? value, string path)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value);
    }

    private static void WriteNested(Utf8JsonWriter writer, object? value)
    {
        if (value == null) writer.WriteNullValue();
        else Write(writer, value);
    }

    private static void WriteList<T>(Utf8JsonWriter writer, List<T>? list, string path)
    {
        if (list == null) { writer.WriteNullValue(); return; }
        // Fetched before the bracket is written, so an unsupported element type throws even for an
        // empty list, yet goes unnoticed while the list is null.
        Action<Utf8JsonWriter, T> item = Items<T>.Writer(path);
        writer.WriteStartArray();
        for (int i = 0; i < list.Count; i++) item(writer, list[i]);
        writer.WriteEndArray();
    }

    private static void WriteArray<T>(Utf8JsonWriter writer, T[]? array, string path)
    {
        if (array == null) { writer.WriteNullValue(); return; }
        Action<Utf8JsonWriter, T> item = Items<T>.Writer(path);
        writer.WriteStartArray();
        foreach (T value in array) item(writer, value);
        writer.WriteEndArray();
    }

    /// <summary>One compiled writer per element type; the path of its first use names it in errors.</summary>
    private static class Items<T>
    {
        /// <summary>
        /// A static field of a generic class exists separately for each T, so this serves as a
        /// cache without a dictionary lookup.
        /// </summary>
        private static Action<Utf8JsonWriter, T>? writer;

        public static Action<Utf8JsonWriter, T> Writer(string path)
        {
            // No lock is taken: two threads may both compile a writer, and either one produces the
            // same JSON, differing at most in the path used in errors.
            if (writer != null) return writer;
            ParameterExpression w = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
            ParameterExpression v = Expression.Parameter(typeof(T), "value");
            writer = Expression.Lambda<Action<Utf8JsonWriter, T>>(WriteValue(w, v, typeof(T), path), w, v).Compile();
            return writer;
        }
    }
}
