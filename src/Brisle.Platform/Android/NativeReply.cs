/*
 * Keeps one call's error text and untyped value, and converts the value only when a getter names
 * its field.
 */
namespace Brisle.Platform.Android;

/// <summary>The object a reply-form device call returns: "exceptionString" and one value field per kind.</summary>
public sealed class NativeReply : NativeObject
{
    private readonly string exceptionString;
    private readonly object? value;

    internal NativeReply(string exceptionString, object? value, Action onRelease)
        : base(onRelease)
    {
        this.exceptionString = exceptionString;
        this.value = value;
    }

    /// <summary>
    /// A value that is not text reads as null; only an unknown field name throws.
    /// </summary>
    public string? GetString(string field) => field switch
    {
        "exceptionString" => exceptionString,
        "stringResult" => value as string,
        _ => throw MissingField(field, "String"),
    };

    /// <summary>
    /// Null or the text "true" reads as false.
    /// </summary>
    public bool GetBool(string field) => field == "boolResult" ? value is true : throw MissingField(field, "boolean");

    /// <summary>
    /// Numbers widen, so an int 3 reads as 3.0; null or text reads as 0.
    /// </summary>
    public double GetDouble(string field) => field == "doubleResult"
        ? value switch { double d => d, float f => f, int i => i, long l => l, _ => 0 }
        : throw MissingField(field, "double");

    /// <summary>
    /// Returned, not thrown, so each getter can use it in a throw expression.
    /// </summary>
    private static NativeBridgeException MissingField(string field, string kind) =>
        new($"java.lang.NoSuchFieldError: no {kind} field \"{field}\" on the reply");
}
