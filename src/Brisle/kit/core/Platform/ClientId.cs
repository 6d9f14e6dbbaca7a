namespace Welkor.Core.Platform;

/// <summary>The kind of client; the Reserved members name other products and are never produced here.
/// <see cref="NoValue"/> marks a cache entry not asked yet; the facade never returns it.</summary>
public enum ClientId
{
    Unknown = -1,
    Web = 1,
    iPhone = 2,
    AndroidPhone = 3,
    iPad = 8,
    AndroidTablet = 13,
    Kindle = 24,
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
    NoValue = 464,
}
