namespace Welkor.Core.Platform;

/// <summary>Kept so that the package's surface is complete; nothing logs through it.</summary>
public class DeviceInfoLog
{
}
