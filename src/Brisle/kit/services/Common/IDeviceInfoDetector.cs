/*
 * Lets services read client id and device facts through a replaceable source.
 */
using Welkor.Core.Platform;

namespace Welkor.Wdk.Services.Common;

public interface IDeviceInfoDetector
{
    ClientId ClientId { get; }
    string OperatingSystem { get; }
    string DeviceModel { get; }
    string DeviceUniqueIdentifier { get; }
}
