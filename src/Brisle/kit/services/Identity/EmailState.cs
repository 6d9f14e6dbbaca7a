/*
 * Carries an id with two flags, verified and marketing opt-in, and converts them to and from JSON.
 * The text overload of Parse wraps its input in a reader and leaves the work to the reader
 * overload. Write serves ToJson, ToString and the record interface, and equality and hash use the
 * same three members.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

public class EmailState : IIdentityRecord, IEquatable<EmailState>
{
    public EmailState()
    {
    }

    public EmailState(string id, bool verified, bool marketingOptIn)
    {
        // When the check returns false the flags are dropped too: a null id with verified set to
        // true still leaves Verified false.
        if (!Preconditions.NotNull(id, "id")) return;
        Id = id;
        Verified = verified;
        MarketingOptIn = marketingOptIn;
    }

    public string? Id { get; set; }
    public bool Verified { get; set; }
    public bool MarketingOptIn { get; set; }

    /// <summary>
    /// Null or empty text gives null before a reader is created.
    /// </summary>
    public static EmailState? Parse(string? json) => string.IsNullOrEmpty(json) ? null : Parse(new JsonReader(json, 0));

    public static EmailState? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new EmailState();
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "id") result.Id = reader.ReadString()?.ToString();
            else if (key == "verified") result.Verified = reader.ReadBool() ?? false;
            else if (key == "marketing_opt_in") result.MarketingOptIn = reader.ReadBool() ?? false;
            else reader.IgnoreObject();
        }
        return result;
    }

    public JsonFragment ToJson() => IdentityJson.Fragment(Write, false);

    public override string ToString() => ToJson().ToString();

    void IIdentityRecord.WriteJson(JsonFragment w, bool masked) => Write(w, masked);

    private void Write(JsonFragment w, bool masked)
    {
        w.ObjectBegin(3);
        w.Put("id", Id);
        w.Put("verified", Verified);
        w.Put("marketing_opt_in", MarketingOptIn);
        w.ObjectEnd();
    }

    /// <summary>
    /// Ids compare ordinally, so case matters; the hash uses the same ordinal rule, which keeps
    /// equal states on equal hashes.
    /// </summary>
    public bool Equals(EmailState? other) =>
        other != null && GetType() == other.GetType() && string.Equals(Id, other.Id, StringComparison.Ordinal)
        && Verified == other.Verified && MarketingOptIn == other.MarketingOptIn;

    public override bool Equals(object? obj) => obj is EmailState other && Equals(other);

    public override int GetHashCode() =>
        IdentityJson.Mix(IdentityJson.Mix(IdentityJson.Hash(Id), Verified.GetHashCode()), MarketingOptIn.GetHashCode());
}
