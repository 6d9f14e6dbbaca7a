/*
 * Holds the name and version of the package as compile-time constants.
 */
namespace Welkor.Core.Net;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Core.Net";
    public const string PackageVersion = "1.1.39";
}
