/*
 * Carries a token text with its issue and expiry times and its authentication contexts, and moves
 * them to and from JSON. Parse fills an empty instance key by key, while ToJson, ToString and the
 * interface's WriteJson go through one private Write. ToJson gives the unmasked form and ToString
 * the masked one, so a token that must be read back has to be stored from ToJson. Nothing here
 * compares ExpiresAt with the clock; that is left to the caller.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

/// <summary>The bearer token of a game account.</summary>
public class WisToken : IIdentityRecord, IEquatable<WisToken>
{
    public WisToken()
    {
    }

    public WisToken(string token, DateTime issuedAt, DateTime expiresAt, HashSet<AuthenticationMethod>? authenticationContexts)
    {
        // When the check returns false the other arguments are dropped too, so the instance has
        // either a token with its details or only defaults.
        if (!Preconditions.NotNull(token, "Token")) return;
        Token = token;
        IssuedAt = issuedAt;
        ExpiresAt = expiresAt;
        AuthenticationContexts = authenticationContexts;
    }

    public string? Token { get; set; }
    public DateTime IssuedAt { get; set; }
    public DateTime ExpiresAt { get; set; }
    public HashSet<AuthenticationMethod>? AuthenticationContexts { get; set; }

    public static WisToken? Parse(string? json) => string.IsNullOrEmpty(json) ? null : Parse(new JsonReader(json, 0));

    /// <summary>
    /// Gives null when BeginObject refuses the input. An object without "token" still gives an
    /// instance, with Token null, so a non-null result does not prove that there is a token.
    /// </summary>
    public static WisToken? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new WisToken();
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "token") result.Token = reader.ReadString()?.ToString();
            else if (key == "issued_at") result.IssuedAt = IdentityJson.ReadDate(reader);
            else if (key == "expires_at") result.ExpiresAt = IdentityJson.ReadDate(reader);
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
        w.ObjectBegin(4);
        // The token is the one value that depends on the masked flag; dates and contexts are
        // written the same way in both forms.
        IdentityJson.PutSecret(w, "token", Token, masked);
        IdentityJson.PutDate(w, "issued_at", IssuedAt);
        IdentityJson.PutDate(w, "expires_at", ExpiresAt);
        IdentityJson.PutAuthContexts(w, AuthenticationContexts);
        w.ObjectEnd();
    }

    /// <summary>
    /// The type check keeps equality symmetric if a subclass appears: neither side then equals the
    /// other.
    /// </summary>
    public bool Equals(WisToken? other) =>
        other != null && GetType() == other.GetType()
        && string.Equals(Token, other.Token, StringComparison.Ordinal)
        && IdentityJson.DatesEqual(IssuedAt, other.IssuedAt)
        && IdentityJson.DatesEqual(ExpiresAt, other.ExpiresAt)
        && IdentityJson.SetsEqual(AuthenticationContexts, other.AuthenticationContexts);

    public override bool Equals(object? obj) => obj is WisToken other && Equals(other);

    // The dates stay out: they compare within a tolerance, and two equal tokens must hash alike.
    public override int GetHashCode() => IdentityJson.Mix(IdentityJson.Hash(Token), IdentityJson.SetHash(AuthenticationContexts));
}
