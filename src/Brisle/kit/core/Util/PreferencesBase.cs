namespace Welkor.Core.Util;

/// <summary>
/// The base of the kit's preference stores. Doubles fall back to single precision and truth values share
/// a key's integer space (non-zero reads as true) unless a store overrides them.
/// </summary>
public abstract class PreferencesBase : IPreferences
{
    public abstract bool IsChanged { get; }

    public int GetInt(string key) => GetInt(key, 0);

    public long GetLong(string key) => GetLong(key, 0);

    public float GetFloat(string key) => GetFloat(key, 0);

    public string GetString(string key) => GetString(key, string.Empty);

    public virtual double GetDouble(string key) => GetDouble(key, 0.0);

    public abstract int GetInt(string key, int defaultVal);

    public abstract float GetFloat(string key, float defaultVal);

    public virtual double GetDouble(string key, double defaultVal) => GetFloat(key, (float)defaultVal);

    public abstract string GetString(string key, string defaultVal);

    public abstract long GetLong(string key, long defaultVal);

    public abstract void SetInt(string key, int val);

    public abstract void SetFloat(string key, float val);

    public virtual void SetDouble(string key, double val) => SetFloat(key, (float)val);

    public abstract void SetString(string key, string val);

    public abstract void SetLong(string key, long val);

    public virtual bool GetBool(string key, bool defaultVal) => GetInt(key, defaultVal ? 1 : 0) != 0;

    public virtual void SetBool(string key, bool val) => SetInt(key, val ? 1 : 0);

    public abstract bool HasKey(string key);

    public abstract void DeleteKey(string key);

    public abstract void DeleteAll();

    public abstract void Save();
}
