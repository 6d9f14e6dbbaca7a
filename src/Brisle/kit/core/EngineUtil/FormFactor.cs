/*
 * Names the two answers of EngineDeviceInfo.FormFactor; the default value is Tablet.
 */
namespace Welkor.Core.EngineUtil;

public enum FormFactor
{
    Tablet = 0,
    Phone = 1,
}
