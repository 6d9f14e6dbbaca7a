namespace Welkor.Core.Platform;

/// <summary><see cref="NoValue"/> marks a cache entry not asked yet; the facade never returns it.</summary>
public enum FormFactor
{
    Unknown = 0,
    Tablet = 1,
    Phone = 2,
    Desktop = 3,
    NoValue = 4,
}
