using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;
using Brisle.Utilities.Logging;
using Welkor.Core.Util;

namespace Brisle.Board.Engine;

/// <summary>
/// The player's eight settings, stored under "Settings" as eight '0'/'1' characters in
/// <see cref="Setting"/> order. Every change is broadcast as "SettingUpdated" with the setting and its value.
/// </summary>
public sealed class SettingsManager
{
    public const int SettingCount = 8;

    private readonly bool[] _settingsList = new bool[SettingCount];
    private readonly PreferenceStore _preferences;

    public SettingsManager() : this(Host.Current.Preferences) { }

    internal SettingsManager(PreferenceStore preferences)
    {
        _preferences = preferences;
        ReadSettings();
    }

    /// <summary>The device's settings manager, created on first use.</summary>
    public static SettingsManager Instance => HostLocal<SettingsManager>.Get(static () => new SettingsManager());

    public void ReadSettings()
    {
        string text = _preferences.GetString(TessarinePreferenceKeys.Settings, string.Empty);
        Logger.Info("Read Settings: " + text);
        if (CollectionsUtil.IsEmpty(text)) _settingsList[(int)Setting.VolumeOn] = true;
        // A text longer than the flags (written by some other build) keeps its first eight characters.
        int count = Math.Min(text.Length, SettingCount);
        for (int i = 0; i < count; i++) _settingsList[i] = text[i] != '0';
    }

    public void WriteSettings()
    {
        string text = SettingsText();
        _preferences.SetString(TessarinePreferenceKeys.Settings, text);
        _preferences.SaveQuietly();
        Logger.Info("Write Settings: " + text);
    }

    public bool GetSetting(Setting setting) => _settingsList[(int)setting];

    public void UpdateSetting(Setting setting, bool newValue)
    {
        _settingsList[(int)setting] = newValue;
        WriteSettings();
        TessarineMessenger.Broadcast(TessarineMessengerEvents.SettingUpdated, setting, newValue);
    }

    /// <summary>The eight-character stored form of the current flags.</summary>
    public string SettingsText()
    {
        Span<char> chars = stackalloc char[SettingCount];
        for (int i = 0; i < SettingCount; i++) chars[i] = _settingsList[i] ? '1' : '0';
        return new string(chars);
    }
}
