/*
 * Holds the numeric identifier and secret of an install and converts them to and from JSON. Both
 * Parse forms end in the reader loop, and both output forms end in Write: ToJson with the real
 * secret, for request bodies, and ToString with masking, for display. The identifier is a long in
 * memory but a decimal string in JSON.
 */
using System.Globalization;
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

public class InstallCredentials : IIdentityRecord, IEquatable<InstallCredentials>
{
    public InstallCredentials()
    {
    }

    public InstallCredentials(long identifier, string? secret)
    {
        Identifier = identifier;
        Secret = secret;
    }

    public long Identifier { get; set; }
    public string? Secret { get; set; }

    public static InstallCredentials? Parse(string? json) => string.IsNullOrEmpty(json) ? null : Parse(new JsonReader(json, 0));

    public static InstallCredentials? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new InstallCredentials();
        while (reader.ReadKey() is JsonString key)
        {
            // A value that ReadDecimal can't turn into a number leaves the identifier as it was: 0
            // at first, or the value of an earlier "id" key.
            if (key == "id") result.Identifier = IdentityJson.ReadDecimal(reader) ?? result.Identifier;
            else if (key == "secret") result.Secret = reader.ReadString()?.ToString();
            else reader.IgnoreObject();
        }
        return result;
    }

    public JsonFragment ToJson() => IdentityJson.Fragment(Write, false);

    public override string ToString() => IdentityJson.Fragment(Write, true).ToString();

    void IIdentityRecord.WriteJson(JsonFragment w, bool masked) => Write(w, masked);

    private void Write(JsonFragment w, bool masked)
    {
        w.ObjectBegin(2);
        // The invariant culture keeps the digits and sign the same on every device.
        w.Put("id", Identifier.ToString(CultureInfo.InvariantCulture));
        // The secret is put even when null, unlike in LoginCredentials, which leaves the key out.
        IdentityJson.PutSecret(w, "secret", Secret, masked);
        w.ObjectEnd();
    }

    public bool Equals(InstallCredentials? other) =>
        other != null && GetType() == other.GetType() && Identifier == other.Identifier
        && string.Equals(Secret, other.Secret, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is InstallCredentials other && Equals(other);

    public override int GetHashCode() => IdentityJson.Mix(Identifier.GetHashCode(), IdentityJson.Hash(Secret));
}
