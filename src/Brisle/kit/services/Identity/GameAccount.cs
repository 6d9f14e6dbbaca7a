/*
 * Describes one game account: app id, player id, active flag and a map from social network to
 * account id. Parse reads the object and leaves the "logins" array to ReadLogins, which turns its
 * entries into the map; Write performs the reverse. Logins has two empty forms, null and an empty
 * map, and they are written and compared differently. Equality and hash go through the
 * IdentityJson helpers, so the order of the logins does not matter.
 */
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Identity;

/// <summary>A player's account in one game, with the logins linked to it.</summary>
public class GameAccount : IIdentityRecord, IEquatable<GameAccount>
{
    public GameAccount()
    {
    }

    public GameAccount(bool active, int appId, Dictionary<Snid, Wid>? logins, Pid playerId)
    {
        Active = active;
        AppId = appId;
        // The caller's dictionary is kept, not copied, so later changes to it show here. A null
        // becomes an empty map, which Write emits as an empty array.
        Logins = logins ?? new Dictionary<Snid, Wid>();
        PlayerId = playerId;
    }

    public int AppId { get; set; }
    public Pid PlayerId { get; set; }
    public bool Active { get; set; }
    public Dictionary<Snid, Wid>? Logins { get; set; }

    public static GameAccount? Parse(string? json) => string.IsNullOrEmpty(json) ? null : Parse(new JsonReader(json, 0));

    public static GameAccount? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new GameAccount();
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "app_id") result.AppId = reader.ReadInt() ?? 0;
            else if (key == "player_id")
            {
                // Ids travel as decimal text. One that does not parse, such as "abc", leaves
                // PlayerId at its default instead of failing the account.
                long? id = IdentityJson.ReadDecimal(reader);
                if (id.HasValue) result.PlayerId = new Pid(id.Value);
            }
            else if (key == "active") result.Active = reader.ReadBool() ?? false;
            else if (key == "logins") result.Logins = ReadLogins(reader);
            else reader.IgnoreObject();
        }
        return result;
    }

    private static Dictionary<Snid, Wid>? ReadLogins(JsonReader reader)
    {
        // Null means there was no array to read; an empty array gives an empty map.
        if (!reader.ReadArrayStart()) return null;
        var logins = new Dictionary<Snid, Wid>();
        if (!reader.ReadArrayInitial()) return logins;
        do
        {
            // Declared inside the loop so that an entry lacking one key cannot inherit the value
            // of the entry before it.
            int? network = null;
            long? wid = null;
            if (reader.ReadObjectStart())
            {
                while (reader.ReadKey() is JsonString key)
                {
                    if (key == "sn_id") network = reader.ReadInt();
                    else if (key == "wid") wid = IdentityJson.ReadDecimal(reader);
                    else reader.IgnoreObject();
                }
            }
            // Incomplete entries and unknown networks are dropped. Enum.IsDefined throws when the
            // number's type differs from the enum's underlying type, so Snid has to stay
            // int-based.
            if (network.HasValue && wid.HasValue && Enum.IsDefined(typeof(Snid), network.Value))
            {
                // A second login for one network is a malformed account: the parse fails rather than pick one.
                logins.Add((Snid)network.Value, new Wid(wid.Value));
            }
        }
        while (reader.ReadArrayNext());
        return logins;
    }

    public JsonFragment ToJson() => IdentityJson.Fragment(Write, false);

    public override string ToString() => IdentityJson.Fragment(Write, true).ToString();

    void IIdentityRecord.WriteJson(JsonFragment w, bool masked) => Write(w, masked);

    private void Write(JsonFragment w, bool masked)
    {
        w.ObjectBegin(4);
        w.Put("app_id", AppId);
        w.Put("player_id", PlayerId.ToString());
        w.Put("active", Active);
        // A null map leaves the key out altogether.
        if (Logins != null)
        {
            w.ObjectKey("logins");
            w.ArrayBegin(Logins.Count);
            foreach (KeyValuePair<Snid, Wid> login in Logins)
            {
                w.ObjectBegin(2);
                w.Put("sn_id", (int)login.Key);
                w.Put("wid", login.Value.ToString());
                w.ObjectEnd();
            }
            w.ArrayEnd();
        }
        w.ObjectEnd();
    }

    /// <summary>
    /// A null map and an empty one are unequal here, although both hash to 0.
    /// </summary>
    public bool Equals(GameAccount? other) =>
        other != null && GetType() == other.GetType() && AppId == other.AppId && PlayerId == other.PlayerId
        && Active == other.Active && IdentityJson.DictionariesEqual(Logins, other.Logins);

    public override bool Equals(object? obj) => obj is GameAccount other && Equals(other);

    /// <summary>
    /// The members are mutable, so changing an account that sits in a hash set or serves as a key
    /// makes it unfindable there.
    /// </summary>
    public override int GetHashCode()
    {
        int hash = IdentityJson.Mix(AppId, PlayerId.GetHashCode());
        hash = IdentityJson.Mix(hash, Active.GetHashCode());
        return IdentityJson.Mix(hash, IdentityJson.DictionaryHash(Logins));
    }
}
