using System.Text;
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.JsonUtil;

/// <summary>A piece of JSON built with a writer over its own buffer; it can be compared, nested into another fragment or copied out.</summary>
public class JsonFragment : IJsonWriter, IEquatable<JsonFragment>
{
    private readonly StringWriter stringWriter;
    private readonly JsonWriter jsonWriter;

    public JsonFragment(bool prettyPrint)
    {
        stringWriter = new StringWriter(new StringBuilder(64), System.Globalization.CultureInfo.InvariantCulture);
        jsonWriter = new JsonWriter(stringWriter, prettyPrint);
    }

    /// <summary>Starts with <paramref name="json"/>, checked as serialized text.</summary>
    public JsonFragment(string? json, bool prettyPrint)
        : this(prettyPrint)
    {
        // An empty start writes nothing: splicing "" would still count as a value and put a stray comma before the next one.
        if (!string.IsNullOrEmpty(json)) jsonWriter.WriteSerialized(json);
    }

    private StringBuilder Buffer => stringWriter.GetStringBuilder();

    internal StringBuilder.ChunkEnumerator Chunks => Buffer.GetChunks();

    /// <summary>The number of characters written so far.</summary>
    public int Length => Buffer.Length;

    /// <summary>The first character written, or '\0' while nothing is; read without copying the text out.</summary>
    public char FirstChar => Buffer.Length == 0 ? '\0' : Buffer[0];

    public override bool Equals(object? obj) => obj is JsonFragment other && Equals(other);

    public override int GetHashCode() => string.GetHashCode(ToString(), StringComparison.Ordinal);

    public override string ToString() => Buffer.ToString();

    public virtual void WriteNull() => jsonWriter.WriteNull();
    public virtual void Write(bool b) => jsonWriter.Write(b);
    public virtual void Write(int i) => jsonWriter.Write(i);
    public virtual void Write(long l) => jsonWriter.Write(l);
    public virtual void Write(float f) => jsonWriter.Write(f);
    public virtual void Write(double d) => jsonWriter.Write(d);
    public virtual void Write(string? str) => jsonWriter.Write(str);
    public virtual void WriteSerialized(string str) => jsonWriter.WriteSerialized(str);
    public virtual void WriteSerialized(StringBuilder sb, bool validate) => jsonWriter.WriteSerialized(sb, validate);
    public virtual void PutNull(string key) => jsonWriter.PutNull(key);
    public virtual void Put(string key, bool b) => jsonWriter.Put(key, b);
    public virtual void Put(string key, int i) => jsonWriter.Put(key, i);
    public virtual void Put(string key, long l) => jsonWriter.Put(key, l);
    public virtual void Put(string key, float f) => jsonWriter.Put(key, f);
    public virtual void Put(string key, double d) => jsonWriter.Put(key, d);
    public virtual void Put(string key, string? str) => jsonWriter.Put(key, str);
    public virtual void PutSerialized(string key, string str) => jsonWriter.PutSerialized(key, str);
    public virtual void ArrayBegin(int length) => jsonWriter.ArrayBegin(length);
    public virtual void ArrayEnd() => jsonWriter.ArrayEnd();
    public virtual void ObjectBegin(int length) => jsonWriter.ObjectBegin(length);
    public virtual void ObjectEnd() => jsonWriter.ObjectEnd();
    public virtual void ObjectKey(string str) => jsonWriter.ObjectKey(str);

    public virtual bool Equals(JsonFragment? other) => other != null && Buffer.Equals(other.Buffer);

    public void Put(string key, JsonFragment json)
    {
        ObjectKey(key);
        Write(json);
    }

    /// <summary>Inserts another fragment's text; it was checked when it was built, so it is copied as it is.</summary>
    public void Write(JsonFragment json)
    {
        ArgumentNullException.ThrowIfNull(json);
        jsonWriter.WriteSerialized(json.Buffer, false);
    }

    public void WriteTo(StringBuilder sb)
    {
        if (!Preconditions.NotNull(sb, "sb")) return;
        foreach (ReadOnlyMemory<char> chunk in Buffer.GetChunks()) sb.Append(chunk.Span);
    }
}
