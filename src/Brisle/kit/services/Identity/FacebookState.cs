/*
 * Carries a single verified flag and converts it to and from JSON. Both Parse overloads end in the
 * reader version, which skips unknown keys, and Write produces the text for ToJson, ToString and
 * the record interface.
 */
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

public class FacebookState : IIdentityRecord, IEquatable<FacebookState>
{
    public FacebookState()
    {
    }

    public FacebookState(bool verified)
    {
        Verified = verified;
    }

    public bool Verified { get; set; }

    public static FacebookState? Parse(string? json) => string.IsNullOrEmpty(json) ? null : Parse(new JsonReader(json, 0));

    public static FacebookState? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new FacebookState();
        // ReadKey returns something other than a JsonString when the keys run out, which ends the
        // loop. An object without "verified" therefore gives an instance with false, while a value
        // that is no object gives null.
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "verified") result.Verified = reader.ReadBool() ?? false;
            else reader.IgnoreObject();
        }
        return result;
    }

    public JsonFragment ToJson() => IdentityJson.Fragment(Write, false);

    public override string ToString() => ToJson().ToString();

    void IIdentityRecord.WriteJson(JsonFragment w, bool masked) => Write(w, masked);

    /// <summary>
    /// Output is the same with or without masking.
    /// </summary>
    private void Write(JsonFragment w, bool masked)
    {
        w.ObjectBegin(1);
        w.Put("verified", Verified);
        w.ObjectEnd();
    }

    public bool Equals(FacebookState? other) => other != null && GetType() == other.GetType() && Verified == other.Verified;

    public override bool Equals(object? obj) => obj is FacebookState other && Equals(other);

    public override int GetHashCode() => Verified.GetHashCode();
}
