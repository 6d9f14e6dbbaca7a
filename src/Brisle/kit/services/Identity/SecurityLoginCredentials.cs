/*
 * Holds the login that answers a security challenge, sent as "security_challenge_login" beside the
 * ordinary credentials. It has the same three JSON keys as LoginCredentials but its own, smaller
 * set of types, read through SecurityChallengeLoginTypes and written through ToServiceString.
 * ToJson carries the real secret for the request; ToString asks for the masked form.
 */
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

public class SecurityLoginCredentials : IIdentityRecord, IEquatable<SecurityLoginCredentials>
{
    public SecurityLoginCredentials()
    {
    }

    public SecurityLoginCredentials(SecurityLoginType type, string? identifier, string? secret)
    {
        Type = type;
        Identifier = identifier;
        Secret = secret;
    }

    public SecurityLoginType Type { get; set; }
    public string? Identifier { get; set; }
    public string? Secret { get; set; }

    public static SecurityLoginCredentials? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new SecurityLoginCredentials();
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "type")
            {
                string? text = reader.ReadString()?.ToString();
                // A missing or unlisted text gives WelkorEmailAuth, which is also the value a new
                // instance has when the "type" key is absent. For example, "PHONE" is a login type
                // but not a security type, so it ends up here as WelkorEmailAuth.
                result.Type = text != null && IdentityServiceUtils.SecurityChallengeLoginTypes.TryGetValue(text, out SecurityLoginType t) ? t : SecurityLoginType.WelkorEmailAuth;
            }
            else if (key == "id") result.Identifier = reader.ReadString()?.ToString();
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
        w.ObjectBegin(3);
        w.Put("type", IdentityServiceUtils.ToServiceString(Type));
        // Id and secret appear only when set, while the type is always written.
        if (Identifier != null) w.Put("id", Identifier);
        if (Secret != null) IdentityJson.PutSecret(w, "secret", Secret, masked);
        w.ObjectEnd();
    }

    /// <summary>
    /// Compares the real secrets, so two objects with the same ToString text may still differ.
    /// </summary>
    public bool Equals(SecurityLoginCredentials? other) =>
        other != null && GetType() == other.GetType() && Type == other.Type
        && string.Equals(Identifier, other.Identifier, StringComparison.Ordinal)
        && string.Equals(Secret, other.Secret, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SecurityLoginCredentials other && Equals(other);

    public override int GetHashCode() =>
        IdentityJson.Mix(IdentityJson.Mix((int)Type, IdentityJson.Hash(Identifier)), IdentityJson.Hash(Secret));
}
