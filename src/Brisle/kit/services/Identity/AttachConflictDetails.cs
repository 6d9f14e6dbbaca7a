/*
 * Carries one player id between objects and the JSON key "game_account_id". Parse reads it from an
 * object and skips other keys, while Write serves ToJson, ToString and the record interface alike.
 * Equality and hash both rest on that id.
 */
using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Identity;

public class AttachConflictDetails : IIdentityRecord, IEquatable<AttachConflictDetails>
{
    public AttachConflictDetails()
    {
    }

    public AttachConflictDetails(Pid remotePlayerId)
    {
        RemotePlayerId = remotePlayerId;
    }

    /// <summary>
    /// The property and its JSON key have different names; renaming the property must leave the key
    /// in Parse and Write as it is.
    /// </summary>
    public Pid RemotePlayerId { get; set; }

    public static AttachConflictDetails? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new AttachConflictDetails();
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "game_account_id") result.RemotePlayerId = new Pid(reader.ReadString()?.ToString()!);
            else reader.IgnoreObject();
        }
        return result;
    }

    public JsonFragment ToJson() => IdentityJson.Fragment(Write, false);

    public override string ToString() => ToJson().ToString();

    void IIdentityRecord.WriteJson(JsonFragment w, bool masked) => Write(w, masked);

    /// <summary>
    /// The masked flag changes nothing here: the id is written in full either way.
    /// </summary>
    private void Write(JsonFragment w, bool masked)
    {
        w.ObjectBegin(1);
        w.Put("game_account_id", RemotePlayerId.ToString());
        w.ObjectEnd();
    }

    public bool Equals(AttachConflictDetails? other) => other != null && GetType() == other.GetType() && RemotePlayerId == other.RemotePlayerId;

    public override bool Equals(object? obj) => obj is AttachConflictDetails other && Equals(other);

    public override int GetHashCode() => RemotePlayerId.GetHashCode();
}
