/*
 * Holds a single sign-on token with its issue time and the login methods it was obtained with, and
 * converts them to and from JSON. The string form of Parse wraps the text in a reader and hands it
 * to the loop; IdentityJson reads and writes the date and the set of methods. ToJson keeps the
 * token readable, whereas ToString asks for the masked form.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

public class SsoToken : IIdentityRecord, IEquatable<SsoToken>
{
    public SsoToken()
    {
    }

    public SsoToken(string token, DateTime issuedAt, HashSet<AuthenticationMethod>? authenticationContexts)
    {
        // When the check fails, nothing at all is stored: the issue time and contexts are dropped
        // along with the token, and the instance looks like one from the empty constructor.
        if (!Preconditions.NotNull(token, "SsoToken")) return;
        Token = token;
        IssuedAt = issuedAt;
        // The caller's set is kept by reference, so later changes to it show up here.
        AuthenticationContexts = authenticationContexts;
    }

    public string? Token { get; set; }
    public DateTime IssuedAt { get; set; }
    public HashSet<AuthenticationMethod>? AuthenticationContexts { get; set; }

    /// <summary>
    /// A null or empty text gives null without a reader being made.
    /// </summary>
    public static SsoToken? Parse(string? json) => string.IsNullOrEmpty(json) ? null : Parse(new JsonReader(json, 0));

    public static SsoToken? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new SsoToken();
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "token") result.Token = reader.ReadString()?.ToString();
            else if (key == "issued_at") result.IssuedAt = IdentityJson.ReadDate(reader);
            else if (key == "auth_context") result.AuthenticationContexts = IdentityJson.ReadAuthContexts(reader);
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
        // The token goes through PutSecret even when null, so only the masked flag decides between
        // ToJson's and ToString's form.
        IdentityJson.PutSecret(w, "token", Token, masked);
        IdentityJson.PutDate(w, "issued_at", IssuedAt);
        IdentityJson.PutAuthContexts(w, AuthenticationContexts);
        w.ObjectEnd();
    }

    public bool Equals(SsoToken? other) =>
        other != null && GetType() == other.GetType()
        && string.Equals(Token, other.Token, StringComparison.Ordinal)
        && IdentityJson.DatesEqual(IssuedAt, other.IssuedAt)
        && IdentityJson.SetsEqual(AuthenticationContexts, other.AuthenticationContexts);

    public override bool Equals(object? obj) => obj is SsoToken other && Equals(other);

    // The date stays out: it compares within a tolerance, and two equal tokens must hash alike.
    public override int GetHashCode() => IdentityJson.Mix(IdentityJson.Hash(Token), IdentityJson.SetHash(AuthenticationContexts));
}
