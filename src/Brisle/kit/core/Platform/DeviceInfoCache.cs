namespace Welkor.Core.Platform;

/// <summary>The answers that cannot change during a run; null, NoValue and -1 mean "not asked yet".</summary>
public sealed class DeviceInfoCache
{
    public string? PersistentDataPath;
    public string? CarrierName;
    public string? AndroidId;
    public FormFactor FormFactor = FormFactor.NoValue;
    public ClientId ClientId = ClientId.NoValue;
    public string? OperatingSystem;
    public Platform Platform = Platform.NoValue;
    public string? Manufacturer;
    public string? DeviceModel;
    public string? DeviceUniqueIdentifier;
    public float DeviceMemoryMB = -1;
}
