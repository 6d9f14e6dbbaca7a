/*
 * Holds the package's name and version as compile-time constants, so a dependent assembly keeps
 * the values it was built with until it is rebuilt.
 */
namespace Welkor.Core.Util;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Core.Util";
    public const string PackageVersion = "1.1.48";
}
