/*
 * Covers two preference stores. InMemoryPreferences keeps one value per key together with its
 * kind, and a read of another kind gets the default. MinimalStore implements just the abstract
 * members of PreferencesBase, so its double and bool calls pass through the base class, which maps
 * them onto float and int.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class InMemoryPreferencesTests
{
    [Fact]
    public void AKeyHoldsOnlyTheLastKindWritten()
    {
        var prefs = new InMemoryPreferences();
        prefs.SetInt("k", 1);
        prefs.SetString("k", "t");
        // The string replaced the int under the same key, so the int read falls back to 7 although
        // the key exists.
        Assert.Equal(7, prefs.GetInt("k", 7));
        Assert.Equal("t", prefs.GetString("k", "d"));
        Assert.True(prefs.HasKey("k"));
        prefs.SetBool("k", true);
        Assert.Equal("d", prefs.GetString("k", "d"));
        // A stored bool is not readable as an int here, unlike in the base class fallback tested
        // further down.
        Assert.Equal(0, prefs.GetInt("k"));
        Assert.True(prefs.GetBool("k", false));
    }

    [Fact]
    public void EveryKindIsKeptExactly()
    {
        var prefs = new InMemoryPreferences();
        prefs.SetLong("l", long.MaxValue);
        prefs.SetFloat("f", 0.1f);
        prefs.SetDouble("d", 0.1);
        Assert.Equal(long.MaxValue, prefs.GetLong("l"));
        Assert.Equal(0.1f, prefs.GetFloat("f"));
        Assert.Equal(0.1, prefs.GetDouble("d"));
        // The key exists as a float, but kinds are not converted, so the default 0.0 comes back.
        Assert.Equal(0.0, prefs.GetDouble("f"));
        Assert.Equal("", prefs.GetString("none"));
    }

    [Fact]
    public void TheChangedFlag()
    {
        var prefs = new InMemoryPreferences();
        Assert.False(prefs.IsChanged);
        // Deleting a key that is not there still sets the changed flag.
        prefs.DeleteKey("absent");
        Assert.True(prefs.IsChanged);
        prefs.Save();
        Assert.False(prefs.IsChanged);
        prefs.SetInt("a", 1);
        // Saving clears the flag first, so the check after DeleteAll can only see what DeleteAll
        // did.
        prefs.Save();
        prefs.DeleteAll();
        Assert.True(prefs.IsChanged);
        Assert.False(prefs.HasKey("a"));
    }
}

public class PreferencesBaseTests
{
    /// <summary>A store that keeps only the abstract kinds, so the base class's own fallbacks show.</summary>
    private sealed class MinimalStore : PreferencesBase
    {
        /// <summary>
        /// Values are boxed with their own type, and each getter tests for that type, so a missing
        /// key and a value of another kind both give the default.
        /// </summary>
        private readonly Dictionary<string, object> values = new();
        public override bool IsChanged => false;
        public override int GetInt(string key, int defaultVal) => values.TryGetValue(key, out object? v) && v is int i ? i : defaultVal;
        public override float GetFloat(string key, float defaultVal) => values.TryGetValue(key, out object? v) && v is float f ? f : defaultVal;
        public override string GetString(string key, string defaultVal) => values.TryGetValue(key, out object? v) && v is string s ? s : defaultVal;
        public override long GetLong(string key, long defaultVal) => values.TryGetValue(key, out object? v) && v is long l ? l : defaultVal;
        public override void SetInt(string key, int val) => values[key] = val;
        public override void SetFloat(string key, float val) => values[key] = val;
        public override void SetString(string key, string val) => values[key] = val;
        public override void SetLong(string key, long val) => values[key] = val;
        public override bool HasKey(string key) => values.ContainsKey(key);
        public override void DeleteKey(string key) => values.Remove(key);
        public override void DeleteAll() => values.Clear();
        public override void Save() { }
    }

    [Fact]
    public void DoublesFallBackToSinglePrecisionAndTruthValuesToIntegers()
    {
        var store = new MinimalStore();
        store.SetDouble("d", 0.1);
        // The double was narrowed to float on the way in, so the result is 0.1f widened again,
        // which differs from 0.1.
        Assert.Equal((double)0.1f, store.GetDouble("d"));
        // The default takes the same route through float; 0.25 is exact in binary and survives it.
        Assert.Equal((double)0.25f, store.GetDouble("none", 0.25));
        store.SetInt("b", 5);
        // Any integer other than 0, such as 5, reads as true, while SetBool(false) stores 0.
        Assert.True(store.GetBool("b", false));
        store.SetBool("b", false);
        Assert.Equal(0, store.GetInt("b", 9));
        Assert.True(store.GetBool("none", true));
        // The overloads without a default are called through the interface and yield an empty
        // string and 0.
        IPreferences asInterface = store;
        Assert.Equal("", asInterface.GetString("none"));
        Assert.Equal(0L, asInterface.GetLong("none"));
    }
}
