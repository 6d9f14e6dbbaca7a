/*
 * Holds compile-time constants, which the compiler copies into assemblies using them.
 */
namespace Welkor.Wdk.Services.Common;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Wdk.Services.Common";
    public const string PackageVersion = "1.1.45";
}
