/*
 * Holds the name and version of the experiment service package.
 */
namespace Welkor.Wdk.Services.Kel;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Wdk.Services.Kel";
    public const string PackageVersion = "1.1.13";
}
