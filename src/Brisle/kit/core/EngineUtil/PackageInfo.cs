/*
 * Holds this package's name and version as compile-time constants.
 */
namespace Welkor.Core.EngineUtil;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Core.EngineUtil";
    public const string PackageVersion = "1.0.51";
}
