namespace Brisle.Build;

/// <summary>The build-configuration resource: one JSON object written by the build.</summary>
public sealed class BuildModel
{
    public const string ResourceName = "buildConfig";

    public string? BuildVersion;
    public string? BuildNumber;
    public int MarketType;
}
