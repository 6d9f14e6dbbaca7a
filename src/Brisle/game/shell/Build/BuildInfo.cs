using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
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
    public static BuildType getConfiguration() => Configuration;
    public static bool isProductionBuild() => Configuration == BuildType.PRODUCTION;
    public static bool isAdhocBuild() => Configuration == BuildType.ADHOC;
    public static bool isDebugBuild() => Configuration == BuildType.DEBUG;
    public static bool isAndroid() => true;
    public static bool isIOS() => false;
    public static bool isEditor() => false;

    // Every caller takes the facts for granted, so a missing or broken resource must not throw here:
    // it is reported once and the game runs with empty version texts and the Google Play store.
    private static BuildModel Load()
    {
        HostContext? host = Host.IsSet ? Host.Current : null;
        string? text = null;
        string? problem = null;
        try
        {
            text = host == null ? new TextResources(TextResources.DefaultFolder).Load(BuildModel.ResourceName) : TextResources.Of(host).Load(BuildModel.ResourceName);
            if (text == null) problem = "is missing";
        }
        catch (Exception ex)
        {
            problem = "could not be read: " + ex.Message;
        }
        if (text != null)
        {
            try
            {
                return JsonRecord.FromJson<BuildModel>(text);
            }
            catch (Exception ex)
            {
                problem = "is not valid: " + ex.Message;
            }
        }
        host?.Log.Error($"Build configuration \"{BuildModel.ResourceName}\" {problem}");
        return new BuildModel { BuildVersion = string.Empty, BuildNumber = string.Empty, MarketType = (int)MarketType.GooglePlay };
    }
}
