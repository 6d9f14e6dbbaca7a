/*
 * Holds one account's id, name, email and facebook states and moves them to and from JSON. Parse
 * walks the keys of an object and hands the nested ones to EmailState and FacebookState. ToJson,
 * ToString and the interface's WriteJson share the private Write and differ only in the masked
 * flag they pass. Equality and hash are built from the same four properties, so a new property has
 * to be added to Parse, Write, Equals and GetHashCode together.
 */
using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Identity;

/// <summary>The person's account at the maker, across games.</summary>
public class UserAccount : IIdentityRecord, IEquatable<UserAccount>
{
    public UserAccount()
    {
    }

    public UserAccount(Wid id, string? name, EmailState? email, FacebookState? facebook)
    {
        Id = id;
        Name = name;
        Email = email;
        Facebook = facebook;
    }

    public Wid Id { get; set; }
    public string? Name { get; set; }
    public EmailState? Email { get; set; }
    public FacebookState? Facebook { get; set; }

    public static UserAccount? Parse(string? json) => string.IsNullOrEmpty(json) ? null : Parse(new JsonReader(json, 0));

    /// <summary>
    /// Gives null when BeginObject refuses the input. Keys may come in any order, and a missing key
    /// leaves its property at the default.
    /// </summary>
    public static UserAccount? Parse(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new UserAccount();
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "id")
            {
                long? id = IdentityJson.ReadDecimal(reader);
                // A null from ReadDecimal leaves Id as it was instead of ending the parse.
                if (id.HasValue) result.Id = new Wid(id.Value);
            }
            else if (key == "name") result.Name = reader.ReadString()?.ToString();
            else if (key == "email") result.Email = EmailState.Parse(reader);
            else if (key == "facebook") result.Facebook = FacebookState.Parse(reader);
            else reader.IgnoreObject();
        }
        return result;
    }

    public JsonFragment ToJson() => IdentityJson.Fragment(Write, false);

    public override string ToString() => IdentityJson.Fragment(Write, true).ToString();

    void IIdentityRecord.WriteJson(JsonFragment w, bool masked) => Write(w, masked);

    /// <summary>
    /// Only the two nested records receive the flag; id and name are written alike in both forms.
    /// </summary>
    private void Write(JsonFragment w, bool masked)
    {
        w.ObjectBegin(4);
        w.Put("id", Id.ToString());
        w.Put("name", Name);
        IdentityJson.PutRecord(w, "email", Email, masked);
        IdentityJson.PutRecord(w, "facebook", Facebook, masked);
        w.ObjectEnd();
    }

    public bool Equals(UserAccount? other) =>
        other != null && GetType() == other.GetType() && Id == other.Id
        && string.Equals(Name, other.Name, StringComparison.Ordinal)
        && Equals(Email, other.Email) && Equals(Facebook, other.Facebook);

    public override bool Equals(object? obj) => obj is UserAccount other && Equals(other);

    /// <summary>
    /// The properties are settable, so changing one while the account is a dictionary key changes
    /// its hash and the entry can no longer be found.
    /// </summary>
    public override int GetHashCode()
    {
        int hash = IdentityJson.Mix(Id.GetHashCode(), IdentityJson.Hash(Name));
        return IdentityJson.Mix(IdentityJson.Mix(hash, IdentityJson.Hash(Email)), IdentityJson.Hash(Facebook));
    }
}
