/*
 * Stands in for another implementation by passing each property read straight on to it. It keeps
 * no answers, so a value that changes underneath is seen on the next read, and an exception from
 * the wrapped object reaches the caller unchanged. A subclass can override single properties and
 * leave the rest forwarded.
 */
namespace Welkor.Core.Platform;

/// <summary>Answers every property with the wrapped implementation's answer.</summary>
public class DeviceInfoWrapper : DeviceInfoBase
{
    /// <summary>
    /// Set once in the constructor and never null afterwards, which is why the properties use it
    /// without a check.
    /// </summary>
    private readonly DeviceInfoBase wrappedInstance;

    public DeviceInfoWrapper(DeviceInfoBase wrappedInstance)
    {
        // Fails at construction, so a missing instance shows up here and not at some later
        // property read.
        this.wrappedInstance = wrappedInstance ?? throw new ArgumentNullException(nameof(wrappedInstance));
    }

    /// <summary>
    /// Properties that DeviceInfoCommon implements are forwarded too; this class derives from
    /// DeviceInfoBase so that the path and the id are the wrapped object's and not its own.
    /// </summary>
    public override string? PersistentDataPath => wrappedInstance.PersistentDataPath;
    public override TriState AreRemoteNotificationsEnabled => wrappedInstance.AreRemoteNotificationsEnabled;
    public override TriState AreNotificationsDisplayed => wrappedInstance.AreNotificationsDisplayed;
    public override string? CarrierName => wrappedInstance.CarrierName;
    public override string? ConnectionType => wrappedInstance.ConnectionType;
    public override TriState IsAdTrackingEnabled => wrappedInstance.IsAdTrackingEnabled;
    public override string? LocaleCode => wrappedInstance.LocaleCode;
    public override string? TimeZone => wrappedInstance.TimeZone;
    public override FormFactor FormFactor => wrappedInstance.FormFactor;
    public override ClientId ClientId => wrappedInstance.ClientId;
    public override string? OperatingSystem => wrappedInstance.OperatingSystem;
    public override Platform Platform => wrappedInstance.Platform;
    public override string? Manufacturer => wrappedInstance.Manufacturer;
    public override string? DeviceModel => wrappedInstance.DeviceModel;
    public override string? DeviceUniqueIdentifier => wrappedInstance.DeviceUniqueIdentifier;
    public override string? DeviceName => wrappedInstance.DeviceName;
    public override double DeviceMemoryMB => wrappedInstance.DeviceMemoryMB;
    public override double CurrentMemoryMB => wrappedInstance.CurrentMemoryMB;
    public override int ScreenHeight => wrappedInstance.ScreenHeight;
    public override int ScreenWidth => wrappedInstance.ScreenWidth;
    public override double ScreenDpi => wrappedInstance.ScreenDpi;
    public override string? AndroidId => wrappedInstance.AndroidId;
    public override string? GoogleAdvertisingId => wrappedInstance.GoogleAdvertisingId;
}
