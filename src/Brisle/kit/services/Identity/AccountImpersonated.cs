/*
 * Holds a game account and a token, and converts the pair from and to JSON. Parse fills the
 * properties from an object's members; ToJson and ToString both go through Write and differ only
 * in the masked flag handed to the nested records.
 */
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

public class AccountImpersonated : IIdentityRecord, IEquatable<AccountImpersonated>
{
    public AccountImpersonated()
    {
    }

    public AccountImpersonated(GameAccount? gameAccount, WisToken? token)
    {
        GameAccount = gameAccount;
        Token = token;
    }

    public GameAccount? GameAccount { get; set; }
    public WisToken? Token { get; set; }

    public static AccountImpersonated? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new AccountImpersonated();
        // Members may come in any order. An absent one leaves its property null, a repeated one
        // overwrites the earlier value, and an unknown one is skipped to bring the reader to the
        // next key.
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "account") result.GameAccount = GameAccount.Parse(reader);
            else if (key == "token") result.Token = WisToken.Parse(reader);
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
        IdentityJson.PutRecord(w, "account", GameAccount, masked);
        IdentityJson.PutRecord(w, "token", Token, masked);
        w.ObjectEnd();
    }

    /// <summary>
    /// The type comparison keeps an instance of a derived class from equalling a base one.
    /// </summary>
    public bool Equals(AccountImpersonated? other) =>
        other != null && GetType() == other.GetType() && Equals(GameAccount, other.GameAccount) && Equals(Token, other.Token);

    public override bool Equals(object? obj) => obj is AccountImpersonated other && Equals(other);

    public override int GetHashCode() => IdentityJson.Mix(IdentityJson.Hash(GameAccount), IdentityJson.Hash(Token));
}
