/*
 * Holds a game account beside a user account as one JSON record with value equality. Parse reads
 * the pair, and Write is the single place that writes it, shared by ToJson, ToString and the
 * interface method, so the member names there must match those in Parse.
 */
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

public class AccountInfo : IIdentityRecord, IEquatable<AccountInfo>
{
    public AccountInfo()
    {
    }

    public AccountInfo(GameAccount? gameAccount, UserAccount? userAccount)
    {
        GameAccount = gameAccount;
        UserAccount = userAccount;
    }

    public GameAccount? GameAccount { get; set; }
    public UserAccount? UserAccount { get; set; }

    public static AccountInfo? Parse(JsonReader reader)
    {
        // Null means that no object could be begun, whereas an empty object gives a record with
        // both accounts null.
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new AccountInfo();
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "game_account") result.GameAccount = GameAccount.Parse(reader);
            else if (key == "user_account") result.UserAccount = UserAccount.Parse(reader);
            else reader.IgnoreObject();
        }
        return result;
    }

    public JsonFragment ToJson() => IdentityJson.Fragment(Write, false);

    /// <summary>
    /// Passes true for masked, which Write forwards to both accounts; ToJson passes false.
    /// </summary>
    public override string ToString() => IdentityJson.Fragment(Write, true).ToString();

    void IIdentityRecord.WriteJson(JsonFragment w, bool masked) => Write(w, masked);

    private void Write(JsonFragment w, bool masked)
    {
        w.ObjectBegin(2);
        IdentityJson.PutRecord(w, "game_account", GameAccount, masked);
        IdentityJson.PutRecord(w, "user_account", UserAccount, masked);
        w.ObjectEnd();
    }

    public bool Equals(AccountInfo? other) =>
        other != null && GetType() == other.GetType() && Equals(GameAccount, other.GameAccount) && Equals(UserAccount, other.UserAccount);

    public override bool Equals(object? obj) => obj is AccountInfo other && Equals(other);

    /// <summary>
    /// Uses the same two properties as Equals. Both can be set later, so a record must not change
    /// while it is a key in a hashed collection.
    /// </summary>
    public override int GetHashCode() => IdentityJson.Mix(IdentityJson.Hash(GameAccount), IdentityJson.Hash(UserAccount));
}
