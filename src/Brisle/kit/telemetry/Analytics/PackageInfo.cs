/*
 * Constants are compiled into referencing assemblies, which need a rebuild to see changes.
 */
namespace Welkor.Metrics.Analytics;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Metrics.Analytics";
    public const string PackageVersion = "0.10.1";
}
