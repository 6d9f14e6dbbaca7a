/*
 * Holds the package name and version as constants, which the compiler copies into calling code.
 */
namespace Welkor.Core.WLogger;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Core.WLogger";
    public const string PackageVersion = "1.1.30";
}
