/*
 * Holds this package's name and version as compile-time constants.
 */
namespace Welkor.Core.ErrorHandling;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Core.ErrorHandling";
    public const string PackageVersion = "0.5.9";
}
