/*
 * Holds a login method with its identifier and secret, and converts them to and from JSON. Parse
 * maps the type text through IdentityServiceUtils.LoginTypes, and Write takes it from
 * ToServiceString. ToJson gives the real secret and is what RequestJson embeds; ToString asks for
 * the masked form.
 */
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

public class LoginCredentials : IIdentityRecord, IEquatable<LoginCredentials>
{
    public LoginCredentials()
    {
    }

    public LoginCredentials(AuthenticationMethod type, string? identifier, string? secret)
    {
        Type = type;
        Identifier = identifier;
        Secret = secret;
    }

    public AuthenticationMethod Type { get; set; }
    public string? Identifier { get; set; }
    public string? Secret { get; set; }

    public static LoginCredentials? Parse(JsonReader reader)
    {
        // Null means that there was no object to read; an object without known keys gives an
        // instance with default values.
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new LoginCredentials();
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "type")
            {
                string? text = reader.ReadString()?.ToString();
                // A missing or unlisted type text falls back to WelkorSso, so a caller can't tell
                // it from a real "SSO".
                result.Type = text != null && IdentityServiceUtils.LoginTypes.TryGetValue(text, out AuthenticationMethod m) ? m : AuthenticationMethod.WelkorSso;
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
        // Null values are left out together with their keys and come back as null on reading.
        if (Identifier != null) w.Put("id", Identifier);
        if (Secret != null) IdentityJson.PutSecret(w, "secret", Secret, masked);
        w.ObjectEnd();
    }

    /// <summary>
    /// The GetType test keeps a derived class from equalling its base, which would otherwise hold
    /// in one direction only.
    /// </summary>
    public bool Equals(LoginCredentials? other) =>
        other != null && GetType() == other.GetType() && Type == other.Type
        && string.Equals(Identifier, other.Identifier, StringComparison.Ordinal)
        && string.Equals(Secret, other.Secret, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is LoginCredentials other && Equals(other);

    /// <summary>
    /// Built from the settable properties that Equals compares, so changing one while the object is
    /// a dictionary key makes the entry unfindable.
    /// </summary>
    public override int GetHashCode() =>
        IdentityJson.Mix(IdentityJson.Mix((int)Type, IdentityJson.Hash(Identifier)), IdentityJson.Hash(Secret));
}
