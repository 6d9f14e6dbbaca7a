/*
 * Holds the kit's name and version; TrackAppLoadIdProvider reports the version.
 */
namespace Welkor.Wdk.Services.Track;

public static class PackageInfo
{
    public const string PackageName = "Welkor.Wdk.Services.Track";
    public const string PackageVersion = "1.4.2";
}
