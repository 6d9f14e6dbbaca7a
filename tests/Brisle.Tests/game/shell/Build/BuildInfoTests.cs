/*
 * Checks the build facts read from the buildConfig resource, both when it is valid and when it is
 * missing or broken. WithResource writes the JSON into a fresh fixture's data folder, points the
 * host's text resources there and collects logged errors. BuildInfo is static, so the fixture has
 * to stay open while its properties are read.
 */
using Brisle.Build;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Tests.game.shell.Build;

public class BuildInfoTests
{
    /// <summary>
    /// The caller must dispose the returned fixture. A null text writes no file, which gives the
    /// missing-resource case.
    /// </summary>
    private static (ShellFixture Fixture, List<string> Errors) WithResource(string? text)
    {
        var f = new ShellFixture();
        string folder = Path.Combine(f.Host.DataPath, "res");
        Directory.CreateDirectory(folder);
        if (text != null) File.WriteAllText(Path.Combine(folder, "buildConfig.json"), text);
        f.Host.Set(new TextResources(folder));
        var errors = new List<string>();
        f.Host.Log.MessageLogged += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        return (f, errors);
    }

    [Theory]
    [InlineData("{\"BuildVersion\":\"2.3.1\",\"BuildNumber\":\"418\",\"MarketType\":1}", "2.3.1", "418", true)]
    [InlineData("{\"BuildVersion\":\"2.3.1\",\"BuildNumber\":\"418\",\"MarketType\":0}", "2.3.1", "418", false)]
    [InlineData("{\"BuildVersion\":\"2.3.1\"}", "2.3.1", null, false)]
    public void FactsComeFromTheResource(string json, string? version, string? number, bool amazon)
    {
        var (f, errors) = WithResource(json);
        using (f)
        {
            Assert.Equal(version, BuildInfo.Version);
            // A number left out of a valid resource reads as null, unlike the empty string a
            // broken resource gives.
            Assert.Equal(number, BuildInfo.BuildNumber);
            Assert.Equal(amazon, BuildInfo.isAmazonMarket());
            Assert.Equal(amazon ? DeviceType.Amazon : DeviceType.Android, BuildInfo.DeviceType);
            Assert.True(BuildInfo.isProductionBuild());
            Assert.Empty(errors);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    public void AMissingOrBrokenResourceIsAnErrorAndEmptyFacts(string? text)
    {
        var (f, errors) = WithResource(text);
        using (f)
        {
            Assert.Equal(string.Empty, BuildInfo.Version);
            Assert.Equal(string.Empty, BuildInfo.BuildNumber);
            Assert.False(BuildInfo.isAmazonMarket());
            // Three facts were read above, yet the failure is logged once. The text "[1,2]" also
            // fails: it is valid JSON but not an object.
            Assert.Single(errors);
            Assert.Contains("buildConfig", errors[0]);
        }
    }
}
