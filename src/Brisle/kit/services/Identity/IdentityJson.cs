/*
 * Supplies the JSON, equality and hash helpers the identity records are built from. Records pass
 * their Write method to Fragment, which runs it against a new fragment, and nested records receive
 * the same masked flag through PutRecord. The readers turn unusable values into null or a default
 * and leave the caller to decide what that means. The hash helpers must agree with the equality
 * helpers: whatever does not count in a comparison, such as order, must not change the hash.
 */
using System.Globalization;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Identity;

/// <summary>Reading, writing, equality and hash pieces shared by the identity records.</summary>
internal static class IdentityJson
{
    /// <summary>What a diagnostic text shows in place of a secret or a token.</summary>
    public const string Masked = "***";

    /// <summary>Token dates further apart than this are different dates.</summary>
    public const double DateToleranceSeconds = 1.0;

    /// <summary>
    /// Tokens that begin a value other than an object. ObjectBegin is left out because BeginObject
    /// tests it first.
    /// </summary>
    private const JsonToken OtherValueStart = JsonToken.Null | JsonToken.True | JsonToken.False | JsonToken.String
        | JsonToken.Number | JsonToken.ArrayBegin;

    public static JsonFragment Fragment(Action<JsonFragment, bool> write, bool masked)
    {
        var fragment = new JsonFragment(false);
        write(fragment, masked);
        return fragment;
    }

    /// <summary>
    /// A null value is written as null even when masked, so a diagnostic text still shows that the
    /// secret is absent.
    /// </summary>
    public static void PutSecret(JsonFragment w, string key, string? value, bool masked) =>
        w.Put(key, masked && value != null ? Masked : value);

    public static void PutRecord(JsonFragment w, string key, IIdentityRecord? record, bool masked)
    {
        if (record == null) return;
        w.ObjectKey(key);
        record.WriteJson(w, masked);
    }

    public static void PutDate(JsonFragment w, string key, DateTime date) =>
        w.Put(key, TimeUtil.DateTimeToTimestamp(date).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Unlike PutRecord, this writes an explicit null for a missing set. ReadAuthContexts maps the
    /// texts back through LoginTypes, so that table and ToServiceString must agree.
    /// </summary>
    public static void PutAuthContexts(JsonFragment w, HashSet<AuthenticationMethod>? contexts)
    {
        w.ObjectKey("auth_context");
        if (contexts == null)
        {
            w.WriteNull();
            return;
        }
        w.ArrayBegin(contexts.Count);
        foreach (AuthenticationMethod method in contexts) w.Write(IdentityServiceUtils.ToServiceString(method));
        w.ArrayEnd();
    }

    /// <summary>Opens an object; any other value is skipped and gives false, so the record parses as null.</summary>
    public static bool BeginObject(JsonReader reader)
    {
        JsonToken token = reader.Peek();
        if (token == JsonToken.ObjectBegin) return reader.ReadObjectStart();
        // Skipping the value keeps the reader in step for the parent's next key. A token that
        // begins no value is left unread.
        if ((token & OtherValueStart) != 0) reader.IgnoreObject();
        return false;
    }

    /// <summary>A decimal text as a signed 64-bit number; anything that does not parse gives none.</summary>
    public static long? ReadDecimal(JsonReader reader)
    {
        string? text = reader.ReadString()?.ToString();
        // Surrounding spaces and a leading sign are accepted, so " -42 " gives -42. "1.5", null
        // text and "9223372036854775808", one above the maximum, give null.
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : null;
    }

    /// <summary>
    /// DateTime.MinValue stands for a date that could not be read.
    /// </summary>
    public static DateTime ReadDate(JsonReader reader)
    {
        long? seconds = ReadDecimal(reader);
        return seconds.HasValue ? TimeUtil.TimestampToDateTime(seconds.Value) : DateTime.MinValue;
    }

    /// <summary>Unknown texts are dropped.</summary>
    public static HashSet<AuthenticationMethod>? ReadAuthContexts(JsonReader reader)
    {
        // Null means no array, while an array holding just unknown texts gives an empty set.
        if (!reader.ReadArrayStart()) return null;
        var set = new HashSet<AuthenticationMethod>();
        if (reader.ReadArrayInitial())
        {
            do
            {
                string? text = reader.ReadString()?.ToString();
                if (text != null && IdentityServiceUtils.LoginTypes.TryGetValue(text, out AuthenticationMethod method)) set.Add(method);
            }
            while (reader.ReadArrayNext());
        }
        return set;
    }

    /// <summary>
    /// Both sides go to local time first, so a UTC and a local value for one instant match. The
    /// tolerance makes this non-transitive: times at 0, 0.8 and 1.6 seconds match their neighbours,
    /// but the first and last differ.
    /// </summary>
    public static bool DatesEqual(DateTime a, DateTime b) =>
        Math.Abs((a.ToLocalTime() - b.ToLocalTime()).TotalSeconds) <= DateToleranceSeconds;

    public static bool SetsEqual<T>(HashSet<T>? a, HashSet<T>? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null) return false;
        return a.SetEquals(b);
    }

    public static bool DictionariesEqual<TKey, TValue>(IReadOnlyDictionary<TKey, TValue>? a, IReadOnlyDictionary<TKey, TValue>? b)
    {
        if (ReferenceEquals(a, b)) return true;
        // With equal counts, finding every key of a in b is enough; without that test {1} would
        // equal {1, 2}.
        if (a == null || b == null || a.Count != b.Count) return false;
        foreach (KeyValuePair<TKey, TValue> pair in a)
        {
            if (!b.TryGetValue(pair.Key, out TValue? other) || !EqualityComparer<TValue>.Default.Equals(pair.Value, other)) return false;
        }
        return true;
    }

    /// <summary>
    /// Overflow wraps instead of throwing. Order matters: Mix(1, 5) is 397 ^ 5 = 392, but Mix(5, 1)
    /// is 1985 ^ 1 = 1984.
    /// </summary>
    public static int Mix(int hash, int next) => unchecked(hash * 397) ^ next;

    /// <summary>
    /// String hashes vary between processes, so these values must not be stored or sent.
    /// </summary>
    public static int Hash(string? s) => s == null ? 0 : string.GetHashCode(s, StringComparison.Ordinal);

    public static int Hash(object? o) => o?.GetHashCode() ?? 0;

    /// <summary>Members in sorted order, so that the hash does not depend on the order they were added in.</summary>
    public static int SetHash<T>(HashSet<T>? set)
    {
        if (set == null) return 0;
        int hash = 0;
        // Sorting needs members with a default ordering; a set of several members without one
        // throws here.
        foreach (T member in set.Order()) hash = Mix(hash, member!.GetHashCode());
        return hash;
    }

    public static int DictionaryHash<TKey, TValue>(IReadOnlyDictionary<TKey, TValue>? map)
    {
        if (map == null) return 0;
        int hash = 0;
        // Sorted by key for the same reason as in SetHash, so the keys need a default ordering
        // too.
        foreach (KeyValuePair<TKey, TValue> pair in map.OrderBy(p => p.Key))
        {
            hash = Mix(Mix(hash, pair.Key!.GetHashCode()), Hash(pair.Value));
        }
        return hash;
    }
}
