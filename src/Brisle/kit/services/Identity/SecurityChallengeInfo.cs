/*
 * Describes up to three ways to answer a security challenge: Facebook, an e-mailed code or an
 * e-mail password, each as an Option with an id and a label. Parse reads the object that holds the
 * three options, and ParseUnwrapping first looks for that object under its wrapper key. Reading
 * and writing both pass each option on to the nested Option class. Nothing here is masked, so
 * ToString shows the same JSON as ToJson.
 */
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Identity;

/// <summary>The logins a security challenge offers to prove the account's owner.</summary>
public class SecurityChallengeInfo : IIdentityRecord, IEquatable<SecurityChallengeInfo>
{
    public SecurityChallengeInfo()
    {
    }

    public SecurityChallengeInfo(Option? faceboookId, Option? emailAuthId, Option? emailPasswordId)
    {
        FaceboookId = faceboookId;
        EmailAuthId = emailAuthId;
        EmailPasswordId = emailPasswordId;
    }

    public Option? FaceboookId { get; set; }
    public Option? EmailAuthId { get; set; }
    public Option? EmailPasswordId { get; set; }

    public static SecurityChallengeInfo? Parse(JsonReader reader)
    {
        // Without an object there is no info at all, whereas an object that lacks all three keys
        // gives an instance whose options are null.
        if (!IdentityJson.BeginObject(reader)) return null;
        var result = new SecurityChallengeInfo();
        while (reader.ReadKey() is JsonString key)
        {
            // Option.Parse takes over the same reader and consumes the value, leaving it ready for
            // the next key here.
            if (key == "facebook") result.FaceboookId = Option.Parse(reader);
            else if (key == "email_authcode") result.EmailAuthId = Option.Parse(reader);
            else if (key == "email_password") result.EmailPasswordId = Option.Parse(reader);
            else reader.IgnoreObject();
        }
        return result;
    }

    /// <summary>Reads the options from under the "security_challenge_options" key of an object.</summary>
    public static SecurityChallengeInfo? ParseUnwrapping(JsonReader reader)
    {
        if (!IdentityJson.BeginObject(reader)) return null;
        // Stays null when the wrapper key is absent, so a caller can tell "no challenge options"
        // from an empty set of options.
        SecurityChallengeInfo? result = null;
        // The loop runs on after the key is found, so that the whole outer object is consumed and
        // a caller can go on reading behind it. If the key occurs twice, the last one wins.
        while (reader.ReadKey() is JsonString key)
        {
            if (key == "security_challenge_options") result = Parse(reader);
            else reader.IgnoreObject();
        }
        return result;
    }

    public JsonFragment ToJson() => IdentityJson.Fragment(Write, false);

    public override string ToString() => ToJson().ToString();

    void IIdentityRecord.WriteJson(JsonFragment w, bool masked) => Write(w, masked);

    private void Write(JsonFragment w, bool masked)
    {
        w.ObjectBegin(3);
        // The masked flag is handed down to the nested records, although Option writes its id and
        // label the same way for either value.
        IdentityJson.PutRecord(w, "facebook", FaceboookId, masked);
        IdentityJson.PutRecord(w, "email_authcode", EmailAuthId, masked);
        IdentityJson.PutRecord(w, "email_password", EmailPasswordId, masked);
        w.ObjectEnd();
    }

    /// <summary>
    /// The two-argument Equals is object's static one: two null options are equal, null and an
    /// option are not, and two options are compared by Option.Equals.
    /// </summary>
    public bool Equals(SecurityChallengeInfo? other) =>
        other != null && GetType() == other.GetType() && Equals(FaceboookId, other.FaceboookId)
        && Equals(EmailAuthId, other.EmailAuthId) && Equals(EmailPasswordId, other.EmailPasswordId);

    public override bool Equals(object? obj) => obj is SecurityChallengeInfo other && Equals(other);

    /// <summary>
    /// Mixes the three options that Equals compares; each contributes through its own GetHashCode,
    /// so Option has to keep its hash in line with its equality.
    /// </summary>
    public override int GetHashCode() =>
        IdentityJson.Mix(IdentityJson.Mix(IdentityJson.Hash(FaceboookId), IdentityJson.Hash(EmailAuthId)), IdentityJson.Hash(EmailPasswordId));

    /// <summary>
    /// One offered login. Both texts are optional: a null one is left out when writing and stays
    /// null when its key is missing on reading.
    /// </summary>
    public class Option : IIdentityRecord, IEquatable<Option>
    {
        public Option()
        {
        }

        public Option(string? id, string? label)
        {
            Id = id;
            Label = label;
        }

        public string? Id { get; set; }
        public string? Label { get; set; }

        public static Option? Parse(JsonReader reader)
        {
            // A value that is not an object gives null, which the outer Parse stores as an option
            // that isn't offered.
            if (!IdentityJson.BeginObject(reader)) return null;
            var result = new Option();
            while (reader.ReadKey() is JsonString key)
            {
                // Unknown keys must be skipped with IgnoreObject in the last branch; otherwise the
                // next ReadKey would meet their value instead of a key.
                if (key == "id") result.Id = reader.ReadString()?.ToString();
                else if (key == "label") result.Label = reader.ReadString()?.ToString();
                else reader.IgnoreObject();
            }
            return result;
        }

        public JsonFragment ToJson() => IdentityJson.Fragment(Write, false);

        public override string ToString() => ToJson().ToString();

        void IIdentityRecord.WriteJson(JsonFragment w, bool masked) => Write(w, masked);

        private void Write(JsonFragment w, bool masked)
        {
            w.ObjectBegin(2);
            if (Id != null) w.Put("id", Id);
            if (Label != null) w.Put("label", Label);
            w.ObjectEnd();
        }

        /// <summary>
        /// Ordinal comparison, so labels that differ only in case make different options.
        /// </summary>
        public bool Equals(Option? other) =>
            other != null && GetType() == other.GetType() && string.Equals(Id, other.Id, StringComparison.Ordinal)
            && string.Equals(Label, other.Label, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is Option other && Equals(other);

        public override int GetHashCode() => IdentityJson.Mix(IdentityJson.Hash(Id), IdentityJson.Hash(Label));
    }
}
