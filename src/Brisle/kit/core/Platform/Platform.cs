namespace Welkor.Core.Platform;

/// <summary><see cref="NoValue"/> marks a cache entry not asked yet; the facade never returns it.</summary>
public enum Platform
{
    iOS = 0,
    Android = 1,
    Amazon = 2,
    Windows = 3,
    Web = 4,
    Editor = 5,
    Unknown = 6,
    NoValue = 7,
}
