using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Build;

/// <summary>
/// Facts of this build: version, build number and app store from the "buildConfig" resource (read once
/// per device, on first use), and the build type and platform, which are compiled in.
/// </summary>
public static class BuildInfo
{
    private const BuildType Configuration = BuildType.PRODUCTION;

    private static BuildModel Model => HostLocal<BuildModel>.Get(Load);

    public static string? Version => Model.BuildVersion;
    public static string? BuildNumber => Model.BuildNumber;
    public static DeviceType DeviceType => isAmazonMarket() ? DeviceType.Amazon : DeviceType.Android;

    public static bool isAmazonMarket() => Model.MarketType == (int)MarketType.Amazon;
    public static BuildType getConfiguration() =>
        Host.IsSet && Host.Current.TryGet<ConfigurationOverride>() is { Type: { } type } ? type : Configuration;
    public static bool isProductionBuild() => getConfiguration() == BuildType.PRODUCTION;
    public static bool isAdhocBuild() => getConfiguration() == BuildType.ADHOC;
    public static bool isDebugBuild() => getConfiguration() == BuildType.DEBUG;
    public static bool isAndroid() => true;
    public static bool isIOS() => false;
    public static bool isEditor() => false;

    private static BuildModel Load() =>
        BuildResource.Load(BuildModel.ResourceName, "Build configuration",
            static () => new BuildModel { BuildVersion = string.Empty, BuildNumber = string.Empty, MarketType = (int)MarketType.GooglePlay });

    private sealed class ConfigurationOverride
    {
        public BuildType? Type;
    }

    /// <summary>Makes the current device run as a build of another type (tests); null goes back to the compiled-in one.</summary>
    public static void OverrideConfiguration(BuildType? type) => HostLocal<ConfigurationOverride>.Get(static () => new ConfigurationOverride()).Type = type;
}
