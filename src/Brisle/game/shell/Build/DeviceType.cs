/*
 * Names device kinds; BuildInfo picks Amazon or Android by the market.
 */
namespace Brisle.Build;

public enum DeviceType
{
    Android = 0,
    Amazon = 1,
    Ipad = 2,
    Iphone = 3,
}
