/*
 * Gives answers that need no native device call where the runtime or the engine can supply them,
 * and unknown values elsewhere. The data path and the stored device id are inherited from
 * DeviceInfoCommon, and the screen values come from ScreenInfo, which turns failures into 0.
 * HostLocale and HostTimeZone are static because DeviceInfoDefault uses them too.
 */
using System.Globalization;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;

namespace Welkor.Core.Platform;

/// <summary>Answers from the engine and the runtime alone, without the native class. Not used on the phone.</summary>
public class DeviceInfoEditor : DeviceInfoCommon
{
    public override TriState AreRemoteNotificationsEnabled => TriState.Unknown;
    public override TriState AreNotificationsDisplayed => TriState.Unknown;
    public override string? CarrierName => DeviceInfo.UnknownValue;
    public override string? ConnectionType => DeviceInfo.UnknownValue;
    public override TriState IsAdTrackingEnabled => TriState.Unknown;
    public override string? LocaleCode => HostLocale();
    public override string? TimeZone => HostTimeZone();
    public override FormFactor FormFactor => FormFactor.Unknown;
    public override ClientId ClientId => DeviceInfo.FormFactor == FormFactor.Tablet ? ClientId.AndroidTablet : ClientId.AndroidPhone;
    public override string? OperatingSystem => DeviceInfo.UnknownValue;
    public override Platform Platform => Platform.Android;
    public override string? Manufacturer => DeviceInfo.UnknownValue;
    public override string? DeviceModel => DeviceInfo.UnknownValue;
    public override string? DeviceName => DeviceInfo.UnknownValue;
    /// <summary>
    /// The divisions are on whole numbers, so the fraction is lost before the result becomes a
    /// double: 1,572,864 bytes give 1, not 1.5.
    /// </summary>
    public override double DeviceMemoryMB => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1024 / 1024;
    /// <summary>
    /// Counts the managed heap only, and false means that no collection is forced before measuring.
    /// </summary>
    public override double CurrentMemoryMB => GC.GetTotalMemory(false) / 1024 / 1024;
    public override int ScreenHeight => ScreenInfo.Height;
    public override int ScreenWidth => ScreenInfo.Width;
    public override double ScreenDpi => ScreenInfo.Dpi;
    public override string? AndroidId => DeviceInfo.UnknownValue;
    public override string? GoogleAdvertisingId => DeviceInfo.UnknownValue;

    internal static string HostLocale()
    {
        string name = CultureInfo.CurrentCulture.Name;
        // The invariant culture has an empty name, so a host without a set culture reports en-US.
        return string.IsNullOrEmpty(name) ? "en-US" : name;
    }

    internal static string HostTimeZone()
    {
        try
        {
            string id = TimeZoneInfo.Local.Id;
            // "Local" is a placeholder that identifies no zone, so it is treated like a missing
            // id.
            return string.IsNullOrEmpty(id) || id == "Local" ? DeviceInfo.UnknownValue : id;
        }
        catch (Exception)
        {
            // Time zone data that cannot be read gives the unknown value, so callers see no
            // exception.
            return DeviceInfo.UnknownValue;
        }
    }
}
