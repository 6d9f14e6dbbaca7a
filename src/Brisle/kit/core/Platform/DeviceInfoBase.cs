/*
 * Sets the list of device questions that every concrete implementation must answer.
 * DeviceInfoCommon fills in the data path and the device id for the Android and editor variants,
 * while DeviceInfoDefault and DeviceInfoWrapper answer the whole list themselves. A property added
 * here must therefore be added to each of them, or they no longer compile.
 */
namespace Welkor.Core.Platform;

/// <summary>One way of answering the device questions; the <see cref="DeviceInfo"/> facade caches and guards the answers.</summary>
public abstract class DeviceInfoBase
{
    public abstract string? PersistentDataPath { get; }
    public abstract TriState AreRemoteNotificationsEnabled { get; }
    public abstract TriState AreNotificationsDisplayed { get; }
    public abstract string? CarrierName { get; }
    public abstract string? ConnectionType { get; }
    public abstract TriState IsAdTrackingEnabled { get; }
    public abstract string? LocaleCode { get; }
    public abstract string? TimeZone { get; }
    public abstract FormFactor FormFactor { get; }
    public abstract ClientId ClientId { get; }
    public abstract string? OperatingSystem { get; }
    public abstract Platform Platform { get; }
    public abstract string? Manufacturer { get; }
    public abstract string? DeviceModel { get; }
    public abstract string? DeviceUniqueIdentifier { get; }
    public abstract string? DeviceName { get; }
    public abstract double DeviceMemoryMB { get; }
    /// <summary>
    /// Changes while the program runs, so DeviceInfoCache has a field for DeviceMemoryMB but none
    /// for this.
    /// </summary>
    public abstract double CurrentMemoryMB { get; }
    public abstract int ScreenHeight { get; }
    public abstract int ScreenWidth { get; }
    public abstract double ScreenDpi { get; }
    public abstract string? AndroidId { get; }
    public abstract string? GoogleAdvertisingId { get; }
}
