/*
 * Reads loosely typed maps and offers helpers for sequences, comparison and text dumps. The
 * throwing reads pass through GetObjectOrThrow; the number and bool reads with a default pass
 * through TryConvert, which turns a failed conversion into false. Reads of whole objects, maps and
 * lists test the stored type and do not convert it. ConvertValue is the conversion behind
 * ListObjectToListT and SafeForEach, which differ in what they do with a bad element. The text
 * dumps call each other through AppendItem, so maps and lists can be nested.
 */
using System.Collections;
using System.Collections.ObjectModel;
using System.Globalization;
using System.Text;
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Util;

/// <summary>
/// Typed reads from maps of parsed JSON, always converting with the invariant culture: the "OrThrow"
/// forms throw a descriptive exception (response parsers call them inside continuations, so a missing
/// field faults the task); the others fall back to a default. Plus small collection helpers.
/// </summary>
public static class CollectionsUtil
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// A null key does not throw: it returns the default of T, so GetIntOrThrow with a null key
    /// gives 0. A missing entry, a null value and a wrong type each throw with their own text.
    /// </summary>
    public static T GetObjectOrThrow<T>(IDictionary<string, object> dict, string? key)
    {
        ArgumentNullException.ThrowIfNull(dict);
        if (key == null) return default!;
        if (!dict.TryGetValue(key, out object? value)) throw new Exception("The given dictionary does not have an entry for " + key);
        if (value == null) throw new Exception("The value for " + key + " in the dictionary was null.");
        // This is a type test, not a conversion: a boxed long 5 is not an int. The number forms
        // therefore ask for object and convert afterwards.
        if (value is not T typed)
        {
            throw new Exception("The value for " + key + " is not of type " + TypeName(typeof(T)) + ": " + ToStringInvariant(value)
                + ", actual type: " + TypeName(value.GetType()));
        }
        return typed;
    }

    public static Dictionary<string, object> GetDictionaryOrThrow(IDictionary<string, object> dict, string? key) =>
        GetObjectOrThrow<Dictionary<string, object>>(dict, key);

    /// <summary>
    /// The stored list must be exactly a List&lt;T&gt;. A List&lt;object&gt; full of numbers does
    /// not pass as List&lt;int&gt;; ListObjectToListT converts such a list element by element.
    /// </summary>
    public static List<T> GetListOrThrow<T>(IDictionary<string, object> dict, string? key) => GetObjectOrThrow<List<T>>(dict, key);

    /// <summary>
    /// Convert parses strings and rounds fractions to the nearest even number on a tie, so "12"
    /// gives 12 and 2.5 gives 2. Text that is no number or a value beyond the int range throws.
    /// </summary>
    public static int GetIntOrThrow(IDictionary<string, object> dict, string? key) => Convert.ToInt32(GetObjectOrThrow<object>(dict, key), Invariant);

    public static long GetLongOrThrow(IDictionary<string, object> dict, string? key) => Convert.ToInt64(GetObjectOrThrow<object>(dict, key), Invariant);

    public static double GetDoubleOrThrow(IDictionary<string, object> dict, string? key) => Convert.ToDouble(GetObjectOrThrow<object>(dict, key), Invariant);

    /// <summary>
    /// Narrowing to float does not throw: 1e39 becomes infinity.
    /// </summary>
    public static float GetFloatOrThrow(IDictionary<string, object> dict, string? key) => (float)GetDoubleOrThrow(dict, key);

    /// <summary>
    /// Any number other than zero is true. Strings must spell true or false, in any case; "1"
    /// throws.
    /// </summary>
    public static bool GetBoolOrThrow(IDictionary<string, object> dict, string? key) => Convert.ToBoolean(GetObjectOrThrow<object>(dict, key), Invariant);

    public static decimal GetDecimalOrThrow(IDictionary<string, object> dict, string? key) => Convert.ToDecimal(GetObjectOrThrow<object>(dict, key), Invariant);

    public static string GetStringOrThrow(IDictionary<string, object> dict, string? key) => ToStringInvariant(GetObjectOrThrow<object>(dict, key));

    /// <summary>
    /// A missing key, a null value, unreadable text and an overflow all give the default: "abc"
    /// with a default of 7 returns 7. A null map still throws.
    /// </summary>
    public static int GetInt(IDictionary<string, object> dict, string? key, int defaultValue = 0) =>
        TryConvert(dict, key, o => Convert.ToInt32(o, Invariant), out int v) ? v : defaultValue;

    public static long GetLong(IDictionary<string, object> dict, string? key, long defaultValue = 0) =>
        TryConvert(dict, key, o => Convert.ToInt64(o, Invariant), out long v) ? v : defaultValue;

    public static double GetDouble(IDictionary<string, object> dict, string? key, double defaultValue = 0) =>
        TryConvert(dict, key, o => Convert.ToDouble(o, Invariant), out double v) ? v : defaultValue;

    public static float GetFloat(IDictionary<string, object> dict, string? key, float defaultValue = 0) =>
        TryConvert(dict, key, o => (float)Convert.ToDouble(o, Invariant), out float v) ? v : defaultValue;

    public static bool GetBool(IDictionary<string, object> dict, string? key, bool defaultValue = false) =>
        TryConvert(dict, key, o => Convert.ToBoolean(o, Invariant), out bool v) ? v : defaultValue;

    public static decimal GetDecimal(IDictionary<string, object> dict, string? key, decimal defaultValue = 0) =>
        TryConvert(dict, key, o => Convert.ToDecimal(o, Invariant), out decimal v) ? v : defaultValue;

    /// <summary>
    /// Null stands for missing or unconvertible, which lets the caller tell that apart from a
    /// stored 0.
    /// </summary>
    public static int? GetNullableInt(IDictionary<string, object> dict, string? key) =>
        TryConvert(dict, key, o => Convert.ToInt32(o, Invariant), out int v) ? v : null;

    public static long? GetNullableLong(IDictionary<string, object> dict, string? key) =>
        TryConvert(dict, key, o => Convert.ToInt64(o, Invariant), out long v) ? v : null;

    public static bool? GetNullableBool(IDictionary<string, object> dict, string? key) =>
        TryConvert(dict, key, o => Convert.ToBoolean(o, Invariant), out bool v) ? v : null;

    public static object? GetObject(IDictionary<string, object> dict, string? key, object? defaultValue = null)
    {
        ArgumentNullException.ThrowIfNull(dict);
        if (key == null || !dict.TryGetValue(key, out object? value) || value == null) return defaultValue;
        return value;
    }

    /// <summary>
    /// Tests the type without converting: for a stored long 5, GetOrDefault&lt;int&gt; with a
    /// default of 7 returns 7, while GetInt returns 5.
    /// </summary>
    public static T GetOrDefault<T>(IDictionary<string, object> dict, string? key, T defaultValue = default!) =>
        GetObject(dict, key) is T typed ? typed : defaultValue;

    /// <summary>
    /// Hands out the stored instance itself, so changes to it show in the parent map.
    /// </summary>
    public static Dictionary<string, object>? GetDictionary(IDictionary<string, object> dict, string? key, Dictionary<string, object>? defaultValue = null) =>
        GetOrDefault(dict, key, defaultValue);

    public static List<T>? GetList<T>(IDictionary<string, object> dict, string? key, List<T>? defaultValue = null) =>
        GetOrDefault(dict, key, defaultValue);

    /// <summary>
    /// The empty dictionary made for a missing entry is not put into the map, so additions to it
    /// are not seen there.
    /// </summary>
    public static Dictionary<string, object> GetDictionaryOrDefault(IDictionary<string, object> dict, string? key) =>
        GetDictionary(dict, key) ?? new Dictionary<string, object>();

    public static List<T> GetListOrDefault<T>(IDictionary<string, object> dict, string? key) => GetList<T>(dict, key) ?? new List<T>();

    /// <summary>A copy of the map under <paramref name="key"/> with each value cast to T (another type throws an invalid cast).</summary>
    public static Dictionary<string, T> GetDictionaryOrDefault<T>(IDictionary<string, object> dict, string? key)
    {
        var copy = new Dictionary<string, T>();
        if (GetDictionary(dict, key) is { } map)
        {
            // Unboxing needs the exact type, so a boxed long does not cast to int. A null value
            // passes for a reference type but throws for a plain value type.
            foreach (KeyValuePair<string, object> entry in map) copy[entry.Key] = (T)entry.Value;
        }
        return copy;
    }

    public static string? GetString<T>(IDictionary<string, T> dict, string? key, string? defaultValue = null)
    {
        ArgumentNullException.ThrowIfNull(dict);
        if (key == null || !dict.TryGetValue(key, out T? value) || value == null) return defaultValue;
        return ToStringInvariant(value);
    }

    /// <summary>The invariant-culture conversion for int, long, bool, double, float and string; other types are taken as they are.</summary>
    public static bool ConvertValue<T>(object? obj, bool throwOnError, out T result)
    {
        try
        {
            // Each branch is boxed as its own type because the last one is an object, and the
            // unboxing cast below depends on that. A null input converts to 0 or false for the
            // number and bool types, but fails for types outside this list.
            object? converted = typeof(T) == typeof(int) ? Convert.ToInt32(obj, Invariant)
                : typeof(T) == typeof(long) ? Convert.ToInt64(obj, Invariant)
                : typeof(T) == typeof(bool) ? Convert.ToBoolean(obj, Invariant)
                : typeof(T) == typeof(double) ? Convert.ToDouble(obj, Invariant)
                : typeof(T) == typeof(float) ? (float)Convert.ToDouble(obj, Invariant)
                : typeof(T) == typeof(string) ? ToStringInvariant(obj)
                : obj is T ? obj
                : throw new InvalidCastException("Cannot take " + TypeName(obj?.GetType()) + " as " + TypeName(typeof(T)) + ".");
            result = (T)converted!;
            return true;
        }
        catch (Exception) when (!throwOnError)
        {
            result = default!;
            return false;
        }
    }

    public static List<T> ListObjectToListT<T>(IEnumerable<object> objList, bool throwOnError)
    {
        ArgumentNullException.ThrowIfNull(objList);
        var list = new List<T>();
        foreach (object item in objList)
        {
            // The returned flag is ignored on purpose of position: when errors are not thrown, a
            // bad item becomes the default and keeps its place, so "1", "x", 3 read as int gives
            // 1, 0, 3.
            ConvertValue(item, throwOnError, out T value);
            list.Add(value);
        }
        return list;
    }

    /// <summary>Calls <paramref name="predicate"/> for each element that is not null and converts to T; others are skipped.</summary>
    public static void SafeForEach<T>(IEnumerable<object> list, Action<T> predicate)
    {
        if (!Preconditions.NotNull(predicate, "predicate") || list == null) return;
        foreach (object item in list)
        {
            // The null test comes first because ConvertValue would turn null into 0. For int, the
            // items "4", null, "x", 7 lead to calls with 4 and 7. Exceptions from the caller's
            // action are not caught.
            if (item != null && ConvertValue(item, false, out T value)) predicate(value);
        }
    }

    public static void SafeForEach<T>(IDictionary<string, object> map, Action<string, T> predicate)
    {
        if (!Preconditions.NotNull(predicate, "predicate") || map == null) return;
        foreach (KeyValuePair<string, object> entry in map)
        {
            if (entry.Key != null && entry.Value != null && ConvertValue(entry.Value, false, out T value)) predicate(entry.Key, value);
        }
    }

    public static bool IsEmpty<T>(IEnumerable<T>? sequence)
    {
        if (sequence == null) return true;
        if (sequence is ICollection<T> collection) return collection.Count == 0;
        // Catches collections seen through a wider element type: a List<string> passed as
        // IEnumerable<object> is no ICollection<object>, yet it still has a Count.
        if (sequence is ICollection plain) return plain.Count == 0;
        using IEnumerator<T> e = sequence.GetEnumerator();
        // A lazy sequence is run up to its first element here, and runs again from its start when
        // the caller enumerates it.
        return !e.MoveNext();
    }

    public static int CountElements<T>(IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        if (sequence is ICollection<T> collection) return collection.Count;
        if (sequence is ICollection plain) return plain.Count;
        int count = 0;
        using IEnumerator<T> e = sequence.GetEnumerator();
        while (e.MoveNext()) count++;
        return count;
    }

    /// <summary>
    /// The result is a view, not a copy: later changes to the map show through it.
    /// </summary>
    public static IReadOnlyDictionary<TKey, TValue> AsReadOnly<TKey, TValue>(IDictionary<TKey, TValue> map) where TKey : notnull =>
        new ReadOnlyDictionary<TKey, TValue>(map);

    public static Dictionary<TKey, TResult> MapValues<TKey, TValue, TResult>(IDictionary<TKey, TValue> source, Func<TValue, TResult> lambda, IEqualityComparer<TKey>? comparer = null)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(source, "source");
        ArgumentNullException.ThrowIfNull(lambda, "lambda");
        // The source's own comparer is not carried over. If the given comparer treats two source
        // keys as equal, such as "a" and "A" when case is ignored, the later entry overwrites the
        // earlier.
        var result = new Dictionary<TKey, TResult>(source.Count, comparer);
        foreach (KeyValuePair<TKey, TValue> entry in source) result[entry.Key] = lambda(entry.Value);
        return result;
    }

    public static Option<T> MinNoLinq<T>(IEnumerable<T> source, Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(source, "source");
        ArgumentNullException.ThrowIfNull(comparison, "comparison");
        using IEnumerator<T> e = source.GetEnumerator();
        // An empty source gives None, so no default value can be mistaken for a minimum.
        if (!e.MoveNext()) return Option<T>.None();
        T min = e.Current;
        while (e.MoveNext())
        {
            // The strict comparison keeps the first of several equal minimums.
            if (comparison(e.Current, min) < 0) min = e.Current;
        }
        return Option<T>.Some(min);
    }

    public static bool SequenceEqual<T>(IEnumerable<T>? seq1, IEnumerable<T>? seq2)
    {
        if (ReferenceEquals(seq1, seq2)) return true;
        if (seq1 == null || seq2 == null) return false;
        EqualityComparer<T> comparer = EqualityComparer<T>.Default;
        using IEnumerator<T> a = seq1.GetEnumerator();
        using IEnumerator<T> b = seq2.GetEnumerator();
        while (true)
        {
            bool moreA = a.MoveNext();
            // Both sides advance in every round, which catches unequal lengths: for 1, 2 against
            // 1, 2, 3 the third round finds one side ended and returns false.
            if (moreA != b.MoveNext()) return false;
            if (!moreA) return true;
            if (!comparer.Equals(a.Current, b.Current)) return false;
        }
    }

    public static bool SameContents<TKey, TValue>(IDictionary<TKey, TValue>? dict1, IDictionary<TKey, TValue>? dict2)
    {
        if (ReferenceEquals(dict1, dict2)) return true;
        // The loop below walks the first map alone, so without the count test a second map with
        // extra entries would pass.
        if (dict1 == null || dict2 == null || dict1.Count != dict2.Count) return false;
        EqualityComparer<TValue> comparer = EqualityComparer<TValue>.Default;
        foreach (KeyValuePair<TKey, TValue> entry in dict1)
        {
            // Keys are matched by the second map's comparer, and order plays no part.
            if (!dict2.TryGetValue(entry.Key, out TValue? other) || !comparer.Equals(entry.Value, other)) return false;
        }
        return true;
    }

    public static T[] ToArrayNoLinq<T>(IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var list = new List<T>(source);
        return list.ToArray();
    }

    /// <summary>
    /// From 10, 20, 30, 40 with index 1 and count 2 this takes 20 and 30. A range past the end
    /// comes back shorter, a negative index acts like 0, and a count of zero or less gives an empty
    /// list.
    /// </summary>
    public static List<T> GetRange<T>(IEnumerable<T> sequence, int index, int count)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var range = new List<T>();
        int i = 0;
        foreach (T item in sequence)
        {
            // The test runs after the next element has been fetched, so a lazy sequence is
            // advanced one step past the range when it has more.
            if (range.Count >= count) break;
            if (i++ >= index) range.Add(item);
        }
        return range;
    }

    public static IEnumerable<T> Yield<T>(T value)
    {
        yield return value;
    }

    public static string GetContentsAsString(IDictionary? map)
    {
        var sb = new StringBuilder();
        GetContentsAsString(map, sb);
        return sb.ToString();
    }

    /// <summary>A readable dump: "{ key = value, ... }", nested maps and collections in the same forms.</summary>
    public static void GetContentsAsString(IDictionary? map, StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        if (map == null)
        {
            sb.Append("null");
            return;
        }
        sb.Append("{ ");
        bool first = true;
        // A map with a = 1 and b holding a list of 2 and 3 gives "{ a = 1, b = [ 2, 3 ] }". Nested
        // values must not lead back to this map, as the recursion has no depth limit.
        foreach (DictionaryEntry entry in map)
        {
            if (!first) sb.Append(", ");
            AppendItem(entry.Key, sb);
            sb.Append(" = ");
            AppendItem(entry.Value, sb);
            first = false;
        }
        sb.Append(" }");
    }

    public static string GetCollectionAsString(IEnumerable? collection)
    {
        var sb = new StringBuilder();
        GetCollectionAsString(collection, sb);
        return sb.ToString();
    }

    public static void GetCollectionAsString(IEnumerable? collection, StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        if (collection == null)
        {
            sb.Append("null");
            return;
        }
        sb.Append("[ ");
        bool first = true;
        foreach (object? item in collection)
        {
            if (!first) sb.Append(", ");
            AppendItem(item, sb);
            first = false;
        }
        sb.Append(" ]");
    }

    private static void AppendItem(object? item, StringBuilder sb)
    {
        // The order of cases matters: strings and dictionaries are enumerable too, so in the last
        // place a string would print as a list of characters and a map as a list of pairs.
        switch (item)
        {
            case null: sb.Append("null"); break;
            case string s: sb.Append(s); break;
            case IDictionary map: GetContentsAsString(map, sb); break;
            case IEnumerable collection: GetCollectionAsString(collection, sb); break;
            default: sb.Append(ToStringInvariant(item)); break;
        }
    }

    /// <summary>
    /// Returns false for a null key, a missing or null entry and a conversion that throws; the out
    /// value is then the default of T, and the callers put their own default in its place.
    /// </summary>
    private static bool TryConvert<T>(IDictionary<string, object> dict, string? key, Func<object, T> convert, out T value)
    {
        ArgumentNullException.ThrowIfNull(dict);
        value = default!;
        if (key == null || !dict.TryGetValue(key, out object? raw) || raw == null) return false;
        try
        {
            value = convert(raw);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static string ToStringInvariant(object? o) => StringUtil.ToStringInvariant(o);

    private static string TypeName(Type? type)
    {
        if (type == null) return "null";
        if (!type.IsGenericType) return type.FullName ?? type.Name;
        string name = type.GetGenericTypeDefinition().FullName ?? type.Name;
        // The platform writes a generic name as Dictionary`2; the part from the tick on is cut and
        // the arguments, named by the same method, follow in angle brackets, such as
        // List<System.Int32> after its namespace.
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(",", type.GetGenericArguments().Select(TypeName)) + ">";
    }
}
