/*
 * Answers questions about the device and lets a caller replace most of the answers. An overridable
 * property returns its Override value when that is not null and otherwise asks DeviceInfo on that
 * read, so setting an override back to null restores the device's answer. OverrideIsTablet is
 * different: it is stored in DeviceInfo itself and so also affects code that uses that class
 * directly. The overrides are static and hold for the whole process until changed.
 */
using DI = Welkor.Core.Platform.DeviceInfo;

namespace Welkor.Core.EngineUtil;

/// <summary>The older device facade: settable overrides laid over <see cref="Welkor.Core.Platform.DeviceInfo"/>'s answers.</summary>
public static class EngineDeviceInfo
{
    /// <summary>
    /// The numbers must match those of DeviceInfo's values, because the properties below cast them
    /// without a lookup.
    /// </summary>
    public enum TriState
    {
        False = 0,
        True = 1,
        Unknown = 2,
    }

    /// <summary>
    /// Null means no override; Unknown is an answer of its own and wins over DeviceInfo.
    /// </summary>
    public static TriState? OverrideAreRemoteNotificationsEnabled { get; set; }
    public static TriState? OverrideAreNotificationsDisplayed { get; set; }
    public static TriState? OverrideIsAdTrackingEnabled { get; set; }
    /// <summary>
    /// An empty string counts as an override, since the ?? operator falls through only on null.
    /// </summary>
    public static string? OverrideCarrierName { get; set; }
    public static string? OverrideConnectionType { get; set; }
    public static string? OverrideIDFA { get; set; }
    public static string? OverrideIDFV { get; set; }
    public static string? OverrideAndroidId { get; set; }
    public static string? OverrideGoogleAdvertisingId { get; set; }
    public static string? OverrideLocaleCode { get; set; }
    public static string? OverrideTimeZone { get; set; }
    public static string? OverrideOperatingSystem { get; set; }
    public static string? OverrideManufacturer { get; set; }
    public static string? OverrideDeviceModel { get; set; }
    public static string? OverrideDeviceUniqueIdentifier { get; set; }
    public static string? OverrideDeviceName { get; set; }
    public static Util.ClientId? OverrideClientId { get; set; }
    public static Platform? OverridePlatform { get; set; }
    /// <summary>
    /// Zero also counts as an override and is returned as 0.
    /// </summary>
    public static double? OverrideDeviceMemoryMB { get; set; }
    public static double? OverrideCurrentMemoryMB { get; set; }

    /// <summary>The facade's own tablet override.</summary>
    public static bool? OverrideIsTablet
    {
        get => DI.OverrideIsTablet;
        set => DI.OverrideIsTablet = value;
    }

    public static string PersistentDataPath => DI.PersistentDataPath;
    public static TriState AreRemoteNotificationsEnabled => OverrideAreRemoteNotificationsEnabled ?? (TriState)DI.AreRemoteNotificationsEnabled;
    public static TriState AreNotificationsDisplayed => OverrideAreNotificationsDisplayed ?? (TriState)DI.AreNotificationsDisplayed;
    public static TriState IsAdTrackingEnabled => OverrideIsAdTrackingEnabled ?? (TriState)DI.IsAdTrackingEnabled;
    public static string CarrierName => OverrideCarrierName ?? DI.CarrierName;
    public static string ConnectionType => OverrideConnectionType ?? DI.ConnectionType;
    public static string AndroidId => OverrideAndroidId ?? DI.AndroidId;
    public static string GoogleAdvertisingId => OverrideGoogleAdvertisingId ?? DI.GoogleAdvertisingId;
    public static string LocaleCode => OverrideLocaleCode ?? DI.LocaleCode;
    public static string TimeZone => OverrideTimeZone ?? DI.TimeZone;
    /// <summary>
    /// The cast goes through int, so equal numbers, not equal names, link the two ClientId types.
    /// </summary>
    public static Util.ClientId ClientId => OverrideClientId ?? (Util.ClientId)(int)DI.ClientId;
    public static string OperatingSystem => OverrideOperatingSystem ?? DI.OperatingSystem;
    /// <summary>
    /// Also linked by number: a 1 from DeviceInfo comes out as Android, so renumbering either enum
    /// would silently change the answer.
    /// </summary>
    public static Platform Platform => OverridePlatform ?? (Platform)(int)DI.Platform;
    public static string Manufacturer => OverrideManufacturer ?? DI.Manufacturer;
    public static string DeviceModel => OverrideDeviceModel ?? DI.DeviceModel;
    public static string DeviceUniqueIdentifier => OverrideDeviceUniqueIdentifier ?? DI.DeviceUniqueIdentifier;
    public static string DeviceName => OverrideDeviceName ?? DI.DeviceName;
    public static double DeviceMemoryMB => OverrideDeviceMemoryMB ?? DI.DeviceMemoryMB;
    public static double CurrentMemoryMB => OverrideCurrentMemoryMB ?? DI.CurrentMemoryMB;

    /// <summary>
    /// Compared by name instead of cast, so the two enums may be numbered differently; a value
    /// other than Phone becomes Tablet.
    /// </summary>
    public static FormFactor FormFactor => DI.FormFactor == Welkor.Core.Platform.FormFactor.Phone ? FormFactor.Phone : FormFactor.Tablet;
}
