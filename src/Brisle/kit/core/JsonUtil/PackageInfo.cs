/*
 * Holds the package name and version as constants, fixed at compile time.
 */
namespace Welkor.Core.JsonUtil;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Core.JsonUtil";
    public const string PackageVersion = "1.0.19";
}
