using Welkor.Core.Platform;

namespace Welkor.Wdk.Services.Common;

/// <summary>The device facts the services send, read from the kit's device information.</summary>
public class DeviceInfoDetector : IDeviceInfoDetector
{
    public static bool? OverrideIsTablet
    {
        get => DeviceInfo.OverrideIsTablet;
        set => DeviceInfo.OverrideIsTablet = value;
    }

    public ClientId ClientId => DeviceInfo.ClientId;
    public string OperatingSystem => DeviceInfo.OperatingSystem;
    public string DeviceModel => DeviceInfo.DeviceModel;
    public string DeviceUniqueIdentifier => DeviceInfo.DeviceUniqueIdentifier;
}
