/*
 * Numbers the platforms; EngineDeviceInfo casts to them by number, so keep the values.
 */
namespace Welkor.Core.EngineUtil;

public enum Platform
{
    iOS = 0,
    Android = 1,
    Amazon = 2,
    Windows = 3,
    Web = 4,
    Editor = 5,
    Unknown = 6,
}
