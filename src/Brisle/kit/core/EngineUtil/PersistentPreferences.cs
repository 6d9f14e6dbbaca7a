using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;

namespace Welkor.Core.EngineUtil;

/// <summary>
/// Preferences kept in the device's preference store. 64-bit integers and doubles are stored as texts in
/// the invariant culture; texts stored earlier in the device's own culture are still read.
/// </summary>
public class PersistentPreferences : PreferencesBase
{
    private bool mIsChanged;

    private static PreferenceStore Store => Host.Current.Preferences;

    public override bool IsChanged => mIsChanged;

    public override int GetInt(string key, int defaultVal) =>
        Preconditions.NotNullOrEmpty(key) ? Store.GetInt(key, defaultVal) : defaultVal;

    public override float GetFloat(string key, float defaultVal) =>
        Preconditions.NotNullOrEmpty(key) ? Store.GetFloat(key, defaultVal) : defaultVal;

    public override string GetString(string key, string defaultVal) =>
        Preconditions.NotNullOrEmpty(key) ? Store.GetString(key, defaultVal) : defaultVal;

    /// <summary>The stored number, or the default when the text is not a 64-bit number (out of range included).</summary>
    public override long GetLong(string key, long defaultVal)
    {
        if (!Preconditions.NotNullOrEmpty(key)) return defaultVal;
        string text = Store.GetString(key, defaultVal.ToString(CultureInfo.InvariantCulture));
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)) return value;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value)) return value;
        return defaultVal;
    }

    /// <summary>The stored double bit for bit, or the default when the text does not parse.</summary>
    public override double GetDouble(string key, double defaultVal)
    {
        if (!Preconditions.NotNullOrEmpty(key)) return defaultVal;
        string text = Store.GetString(key, defaultVal.ToString("R", CultureInfo.InvariantCulture));
        // No group separators: a value written as "1,5" in another culture must not read back as 15.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return value;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value)) return value;
        return defaultVal;
    }

    public override void SetInt(string key, int val)
    {
        if (!Preconditions.NotNullOrEmpty(key)) return;
        Store.SetInt(key, val);
        mIsChanged = true;
    }

    public override void SetFloat(string key, float val)
    {
        if (!Preconditions.NotNullOrEmpty(key)) return;
        Store.SetFloat(key, val);
        mIsChanged = true;
    }

    public override void SetString(string key, string val)
    {
        if (!Preconditions.NotNullOrEmpty(key) || !Preconditions.NotNull(val, "val")) return;
        Store.SetString(key, val);
        mIsChanged = true;
    }

    public override void SetLong(string key, long val) => SetString(key, val.ToString(CultureInfo.InvariantCulture));

    public override void SetDouble(string key, double val) => SetString(key, val.ToString("R", CultureInfo.InvariantCulture));

    public override bool HasKey(string key) => Preconditions.NotNullOrEmpty(key) && Store.HasKey(key);

    public override void DeleteKey(string key)
    {
        if (!Preconditions.NotNullOrEmpty(key)) return;
        Store.DeleteKey(key);
        mIsChanged = true;
    }

    public override void DeleteAll()
    {
        Store.DeleteAll();
        mIsChanged = true;
    }

    public override void Save()
    {
        Store.Save();
        mIsChanged = false;
    }
}
