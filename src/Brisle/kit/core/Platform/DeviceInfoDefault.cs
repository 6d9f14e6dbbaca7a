/*
 * Answers without asking the engine or a native class: unknown values, zeros and an empty path.
 * Locale and time zone are the exceptions and come from the runtime through the static helpers of
 * DeviceInfoEditor. It derives straight from DeviceInfoBase, so its device id does not touch the
 * preference store.
 */
namespace Welkor.Core.Platform;

/// <summary>Fixed answers with a device id made on first read and kept in the object. Not used on the phone.</summary>
public class DeviceInfoDefault : DeviceInfoBase
{
    /// <summary>
    /// Null until the first read of DeviceUniqueIdentifier.
    /// </summary>
    private string? deviceUniqueIdentifier;

    public override string? PersistentDataPath => string.Empty;
    public override TriState AreRemoteNotificationsEnabled => TriState.Unknown;
    public override TriState AreNotificationsDisplayed => TriState.Unknown;
    public override string? CarrierName => DeviceInfo.UnknownValue;
    public override string? ConnectionType => DeviceInfo.UnknownValue;
    public override TriState IsAdTrackingEnabled => TriState.Unknown;
    public override string? LocaleCode => DeviceInfoEditor.HostLocale();
    public override string? TimeZone => DeviceInfoEditor.HostTimeZone();
    public override FormFactor FormFactor => FormFactor.Unknown;
    /// <summary>
    /// The form factor is asked of the facade, not of this object, whose own answer is Unknown.
    /// Anything but Tablet, Unknown included, gives AndroidPhone.
    /// </summary>
    public override ClientId ClientId => DeviceInfo.FormFactor == FormFactor.Tablet ? ClientId.AndroidTablet : ClientId.AndroidPhone;
    public override string? OperatingSystem => DeviceInfo.UnknownValue;
    public override Platform Platform => Platform.Unknown;
    public override string? Manufacturer => DeviceInfo.UnknownValue;
    public override string? DeviceModel => DeviceInfo.UnknownValue;
    /// <summary>
    /// Later reads of the same object return the same id, but a second instance or a new run makes
    /// another one.
    /// </summary>
    public override string? DeviceUniqueIdentifier => deviceUniqueIdentifier ??= Guid.NewGuid().ToString("D");
    public override string? DeviceName => DeviceInfo.UnknownValue;
    public override double DeviceMemoryMB => 0;
    public override double CurrentMemoryMB => 0;
    public override int ScreenHeight => 0;
    public override int ScreenWidth => 0;
    public override double ScreenDpi => 0;
    public override string? AndroidId => DeviceInfo.UnknownValue;
    public override string? GoogleAdvertisingId => DeviceInfo.UnknownValue;
}
