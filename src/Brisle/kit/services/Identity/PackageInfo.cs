/*
 * Holds the identity package's name and version as compile-time constants.
 */
namespace Welkor.Wdk.Services.Identity;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Wdk.Services.Identity";
    public const string PackageVersion = "2.0.3";
}
