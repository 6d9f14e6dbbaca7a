/*
 * Holds the name and version of the user-data package.
 */
namespace Welkor.Wdk.Services.UserData;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Wdk.Services.UserData";
    public const string PackageVersion = "1.0.0";
}
