/*
 * Holds the package's name and version as compile-time constants.
 */
namespace Welkor.Core.Platform;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Core.Platform";
    public const string PackageVersion = "0.2.2";
}
