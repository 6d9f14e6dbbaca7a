namespace Welkor.Core.Util;

/// <summary>The older client-kind numbering read through <c>EngineDeviceInfo</c>; the Reserved members name other products.</summary>
public enum ClientId
{
    Unknown = -1,
    Web = 1,
    iPhone = 2,
    AndroidPhone = 3,
    AndroidTablet = 13,
    Kindle = 24,
    iPad = 25,
    WP8 = 26,
    Metro = 27,
    PC = 273,
    MAC = 274,
    Reserved348 = 348,
    WebGLFacebook = 438,
    Reserved457 = 457,
    Reserved460 = 460,
    Reserved461 = 461,
    Reserved462 = 462,
    Reserved463 = 463,
}
