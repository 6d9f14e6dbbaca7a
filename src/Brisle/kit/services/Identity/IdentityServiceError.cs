/*
 * Carries one failed identity call as a code, a category, a message and a detail. Parse fills it
 * from the service's JSON, translating the category text through IdentityServiceErrors, and Write
 * goes the other way through CategoryText. IdentityServiceUtils builds client-side failures with
 * the four-argument constructor and reads the service's own with Parse.
 */
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

/// <summary>An identity call's failure: the service's own error or one the client made up.</summary>
public class IdentityServiceError : IIdentityRecord, IEquatable<IdentityServiceError>
{
    /// <summary>Written for a category that no service text stands for.</summary>
    public const string UnknownCategoryText = "unknown";

    public IdentityServiceError()
    {
    }

    public IdentityServiceError(int code, IdentityServiceErrorCategory category, string? message, string? detail)
    {
        Code = code;
        Category = category;
        Message = message;
        Detail = detail;
    }

    public int Code { get; set; }
    public IdentityServiceErrorCategory Category { get; set; }
    public string? Message { get; set; }
    public string? Detail { get; set; }

    public static IdentityServiceError? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new IdentityServiceError();
        while (reader.ReadKey() is JsonString key)
        {
            // A null code becomes 0, the value the property also has when the key is absent.
            if (key == "code") result.Code = reader.ReadInt() ?? 0;
            else if (key == "category")
            {
                string? text = reader.ReadString()?.ToString();
                // The null test comes first because a dictionary look-up throws on a null key. A
                // text missing from the map gives Unknown rather than a failed parse.
                result.Category = text != null && IdentityServiceUtils.IdentityServiceErrors.TryGetValue(text, out IdentityServiceErrorCategory c)
                    ? c : IdentityServiceErrorCategory.Unknown;
            }
            else if (key == "message") result.Message = reader.ReadString()?.ToString();
            else if (key == "detail") result.Detail = ReadDetail(reader);
            else reader.IgnoreObject();
        }
        return result;
    }

    /// <summary>
    /// Detail may arrive as any JSON value. A string is kept as it is; anything else is read whole
    /// and serialised again, so an object such as {"a":1} ends up as JSON text.
    /// </summary>
    private static string? ReadDetail(JsonReader reader)
    {
        if (reader.Peek() == JsonToken.String) return reader.ReadString()?.ToString();
        object? value = reader.ReadObject();
        return value == null ? null : Json.Serialize(value);
    }

    public JsonFragment ToJson() => IdentityJson.Fragment(Write, false);

    public override string ToString() => ToJson().ToString();

    void IIdentityRecord.WriteJson(JsonFragment w, bool masked) => Write(w, masked);

    private void Write(JsonFragment w, bool masked)
    {
        w.ObjectBegin(4);
        w.Put("code", Code);
        // Not every category survives a write and a read: NoConnection has no service text, so it
        // is written as "unknown", which Parse turns into Unknown.
        w.Put("category", IdentityServiceUtils.CategoryText(Category) ?? UnknownCategoryText);
        w.Put("message", Message);
        w.Put("detail", Detail);
        w.ObjectEnd();
    }

    public bool Equals(IdentityServiceError? other) =>
        other != null && GetType() == other.GetType() && Code == other.Code && Category == other.Category
        && string.Equals(Message, other.Message, StringComparison.Ordinal) && string.Equals(Detail, other.Detail, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is IdentityServiceError other && Equals(other);

    /// <summary>
    /// Mixes the same four fields that Equals compares, so equal errors hash alike.
    /// </summary>
    public override int GetHashCode()
    {
        int hash = IdentityJson.Mix(Code, (int)Category);
        return IdentityJson.Mix(IdentityJson.Mix(hash, IdentityJson.Hash(Message)), IdentityJson.Hash(Detail));
    }
}
