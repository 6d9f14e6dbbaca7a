using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Operations.Analytics;

/// <summary>
/// What decides the install's attribution milestones, kept in the preference store: the games started on this
/// install, the first card move, the first service's attribution record, the application version recorded at
/// its last start, and the tracking manager's device-mapping flag. A data deletion clears them all, so that a
/// new account passes the milestones again.
/// </summary>
public static class AnalyticsPersistentStore
{
    private static PreferenceStore Preferences => Host.Current.Preferences;

    public static void GameStarted()
    {
        Preferences.SetInt(TessarinePreferenceKeys.AttribGameStartCount, GetGameStartCount() + 1);
        Preferences.Save();
    }

    public static int GetGameStartCount() => Preferences.GetInt(TessarinePreferenceKeys.AttribGameStartCount);

    public static bool IsSecondGameStarted() => GetGameStartCount() == 2;

    public static bool IsFirstGameEnded() => GetGameStartCount() == 1;

    public static bool IsSecondGameEnded() => GetGameStartCount() == 2;

    /// <summary>True once per install. Not saved at once: the orderly quit saves the store.</summary>
    public static bool IsFirstCardMove()
    {
        if (Preferences.HasKey(TessarinePreferenceKeys.AttribFirstCardMove)) return false;
        Preferences.SetInt(TessarinePreferenceKeys.AttribFirstCardMove, 1);
        return true;
    }

    public static void SaveAttribution(AttributionRecord attribution)
    {
        ArgumentNullException.ThrowIfNull(attribution);
        Preferences.SetString(TessarinePreferenceKeys.AttribAttributedObjectTrackerKey, attribution.TrackerName ?? string.Empty);
        Preferences.SetString(TessarinePreferenceKeys.AttribAttributedObjectTokenKey, attribution.TrackerToken ?? string.Empty);
        Preferences.SetString(TessarinePreferenceKeys.AttribAttributedObjectNetworkKey, attribution.Network ?? string.Empty);
        Preferences.SetString(TessarinePreferenceKeys.AttribAttributedObjectCampaignKey, attribution.Campaign ?? string.Empty);
        Preferences.SetString(TessarinePreferenceKeys.AttribAttributedObjectAdGroupKey, attribution.AdGroup ?? string.Empty);
        Preferences.SetString(TessarinePreferenceKeys.AttribAttributedObjectAdIDKey, attribution.AdId ?? string.Empty);
        Preferences.Save();
    }

    /// <summary>The stored attribution record; every text is empty when none was stored.</summary>
    public static AttributionRecord GetAttribution() => new()
    {
        TrackerName = Preferences.GetString(TessarinePreferenceKeys.AttribAttributedObjectTrackerKey),
        TrackerToken = Preferences.GetString(TessarinePreferenceKeys.AttribAttributedObjectTokenKey),
        Network = Preferences.GetString(TessarinePreferenceKeys.AttribAttributedObjectNetworkKey),
        Campaign = Preferences.GetString(TessarinePreferenceKeys.AttribAttributedObjectCampaignKey),
        AdGroup = Preferences.GetString(TessarinePreferenceKeys.AttribAttributedObjectAdGroupKey),
        AdId = Preferences.GetString(TessarinePreferenceKeys.AttribAttributedObjectAdIDKey),
    };

    public static string GetRecordedAppVersion() => Preferences.GetString(TessarinePreferenceKeys.AttribAppVersion);

    public static void RecordAppVersion(string? version)
    {
        Preferences.SetString(TessarinePreferenceKeys.AttribAppVersion, version ?? string.Empty);
        Preferences.Save();
    }

    public static void DeviceMappingCompleted()
    {
        Preferences.SetInt(TessarinePreferenceKeys.SNUIDDeviceMappingCompleted, 1);
        Preferences.Save();
    }

    public static bool IsDeviceMappingCompleted() => Preferences.GetInt(TessarinePreferenceKeys.SNUIDDeviceMappingCompleted) == 1;
}
