/*
 * Carries the four optional records of an account reply and converts them to and from JSON. Parse
 * hands the one shared reader to each member's own Parse, so each of those must consume exactly
 * its value before the next key is read. Write is the single serializer behind ToJson, ToString
 * and the record interface, and passes the masked flag down to the members. Equality and hash
 * cover the same four members.
 */
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

/// <summary>The reply to a token refresh or an attached login.</summary>
public class AccountUpdated : IIdentityRecord, IEquatable<AccountUpdated>
{
    public AccountUpdated()
    {
    }

    public AccountUpdated(GameAccount? gameAccount, WisToken? wisToken, UserAccount? userAccount, SsoToken? ssoToken)
    {
        GameAccount = gameAccount;
        WisToken = wisToken;
        UserAccount = userAccount;
        SsoToken = ssoToken;
    }

    public GameAccount? GameAccount { get; set; }
    public WisToken? WisToken { get; set; }
    public UserAccount? UserAccount { get; set; }
    public SsoToken? SsoToken { get; set; }

    public static AccountUpdated? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new AccountUpdated();
        // Keys may come in any order; a missing one leaves its member null and a repeated one
        // overwrites the earlier value.
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "game_account") result.GameAccount = GameAccount.Parse(reader);
            else if (key == "wis_token") result.WisToken = WisToken.Parse(reader);
            else if (key == "user_account") result.UserAccount = UserAccount.Parse(reader);
            else if (key == "sso_token") result.SsoToken = SsoToken.Parse(reader);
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
        // PutRecord leaves out the key of a null member.
        IdentityJson.PutRecord(w, "game_account", GameAccount, masked);
        IdentityJson.PutRecord(w, "wis_token", WisToken, masked);
        IdentityJson.PutRecord(w, "user_account", UserAccount, masked);
        IdentityJson.PutRecord(w, "sso_token", SsoToken, masked);
        w.ObjectEnd();
    }

    /// <summary>
    /// The type check keeps a subclass instance from equaling a base one. The two-argument Equals
    /// is object.Equals, which accepts nulls before calling the member's override.
    /// </summary>
    public bool Equals(AccountUpdated? other) =>
        other != null && GetType() == other.GetType() && Equals(GameAccount, other.GameAccount)
        && Equals(WisToken, other.WisToken) && Equals(UserAccount, other.UserAccount) && Equals(SsoToken, other.SsoToken);

    public override bool Equals(object? obj) => obj is AccountUpdated other && Equals(other);

    public override int GetHashCode()
    {
        int hash = IdentityJson.Mix(IdentityJson.Hash(GameAccount), IdentityJson.Hash(WisToken));
        return IdentityJson.Mix(IdentityJson.Mix(hash, IdentityJson.Hash(UserAccount)), IdentityJson.Hash(SsoToken));
    }
}
