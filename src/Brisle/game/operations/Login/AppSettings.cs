using Brisle.Build;

namespace Brisle.Operations;

/// <summary>The application's constants at the maker's services; the ids come from the build settings.</summary>
public static class AppSettings
{
    /// <summary>The player id of a device without an account.</summary>
    public const string NoPlayerId = "0";

    public static string AppId => BuildSettings.Current.AppId;
    public static string AppIdDev => BuildSettings.Current.AppIdDev;
    public static string AttributionAppToken => BuildSettings.Current.AttributionAppToken;
    public static string ConversionDevKey => BuildSettings.Current.ConversionDevKey;

    public static string GetAppId() => BuildInfo.isProductionBuild() ? AppId : AppIdDev;
}
