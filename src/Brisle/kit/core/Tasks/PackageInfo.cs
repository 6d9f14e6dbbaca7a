/*
 * Exposes the package's name and version as compile-time constants for callers.
 */
namespace Welkor.Core.Tasks;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Core.Tasks";
    public const string PackageVersion = "1.1.32";
}
