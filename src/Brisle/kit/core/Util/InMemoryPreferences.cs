/*
 * Keeps one dictionary per kind of value. Writes go through Put, which clears the key from all the
 * dictionaries before storing, so a key sits in at most one of them. Getters look only in the
 * dictionary of their own kind and do not convert. A single flag records changes since the last
 * Save.
 */
namespace Welkor.Core.Util;

/// <summary>Preferences that live only in memory; a key holds one kind at a time, the last one written.</summary>
public class InMemoryPreferences : PreferencesBase
{
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, long> longs = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, double> doubles = new();
    private readonly Dictionary<string, string> strings = new();
    private readonly Dictionary<string, bool> bools = new();
    private bool isChanged;

    public override bool IsChanged => isChanged;

    /// <summary>
    /// A key last written as another kind counts as missing: after SetInt("a", 1) and SetFloat("a",
    /// 2f), GetInt("a", 7) returns 7.
    /// </summary>
    public override int GetInt(string key, int defaultVal) => ints.TryGetValue(key, out int v) ? v : defaultVal;

    public override long GetLong(string key, long defaultVal) => longs.TryGetValue(key, out long v) ? v : defaultVal;

    public override float GetFloat(string key, float defaultVal) => floats.TryGetValue(key, out float v) ? v : defaultVal;

    public override double GetDouble(string key, double defaultVal) => doubles.TryGetValue(key, out double v) ? v : defaultVal;

    public override string GetString(string key, string defaultVal) => strings.TryGetValue(key, out string? v) ? v : defaultVal;

    public override bool GetBool(string key, bool defaultVal) => bools.TryGetValue(key, out bool v) ? v : defaultVal;

    public override void SetInt(string key, int val) => Put(ints, key, val);

    public override void SetLong(string key, long val) => Put(longs, key, val);

    public override void SetFloat(string key, float val) => Put(floats, key, val);

    public override void SetDouble(string key, double val) => Put(doubles, key, val);

    public override void SetString(string key, string val) => Put(strings, key, val);

    public override void SetBool(string key, bool val) => Put(bools, key, val);

    /// <summary>
    /// True for a key of whichever kind, so it does not promise that a particular getter will find
    /// a value.
    /// </summary>
    public override bool HasKey(string key) =>
        ints.ContainsKey(key) || longs.ContainsKey(key) || floats.ContainsKey(key) ||
        doubles.ContainsKey(key) || strings.ContainsKey(key) || bools.ContainsKey(key);

    /// <summary>
    /// Marks the store as changed even when the key was not there. A new kind of value needs its
    /// dictionary cleared here, or Put would leave stale entries behind.
    /// </summary>
    public override void DeleteKey(string key)
    {
        ints.Remove(key);
        longs.Remove(key);
        floats.Remove(key);
        doubles.Remove(key);
        strings.Remove(key);
        bools.Remove(key);
        isChanged = true;
    }

    public override void DeleteAll()
    {
        ints.Clear();
        longs.Clear();
        floats.Clear();
        doubles.Clear();
        strings.Clear();
        bools.Clear();
        isChanged = true;
    }

    /// <summary>
    /// Nothing is written anywhere; saving only resets the change flag, and the values stay
    /// readable.
    /// </summary>
    public override void Save() => isChanged = false;

    private void Put<T>(Dictionary<string, T> map, string key, T val)
    {
        // Removing first is what makes the last written kind win. A null key throws here, before
        // anything has been altered.
        DeleteKey(key);
        map[key] = val;
        isChanged = true;
    }
}
