/*
 * Names the package and its version as constants, which referencing assemblies copy when compiled.
 */
namespace Welkor.Wdk.Services.Log;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Wdk.Services.Log";
    public const string PackageVersion = "1.0.33";
}
