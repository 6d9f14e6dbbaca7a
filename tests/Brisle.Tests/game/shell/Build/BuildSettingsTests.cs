/*
 * Checks how BuildSettings fills its values from a JSON resource and falls back to dummies, and
 * how the build type can be overridden. WithResource prepares a host whose resource folder holds
 * the given text, or no file for null, and records logged errors. Settings are reached through the
 * static Current, so each read happens while the fixture is open. The dummy addresses use the
 * reserved .invalid top-level domain, which never resolves.
 */
using Brisle.Build;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Tests.game.shell.Build;

public class BuildSettingsTests
{
    /// <summary>
    /// The fixture is handed over open, and the caller disposes it.
    /// </summary>
    private static (ShellFixture Fixture, List<string> Errors) WithResource(string? text)
    {
        var f = new ShellFixture();
        string folder = Path.Combine(f.Host.DataPath, "res");
        Directory.CreateDirectory(folder);
        if (text != null) File.WriteAllText(Path.Combine(folder, BuildSettings.ResourceName + ".json"), text);
        f.Host.Set(new TextResources(folder));
        var errors = new List<string>();
        f.Host.Log.MessageLogged += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        return (f, errors);
    }

    [Fact]
    public void ValuesComeFromTheResourceAndOneLeftOutOrNullKeepsItsDummy()
    {
        var (f, errors) = WithResource("{\"ServiceBaseUrl\":\"https://svc.example.test/\",\"LegalHost\":null,\"AppId\":\"7654321\"}");
        using (f)
        {
            BuildSettings s = BuildSettings.Current;
            Assert.Equal("https://svc.example.test/", s.ServiceBaseUrl);
            Assert.Equal("7654321", s.AppId);
            Assert.Equal(BuildSettings.DummyLegalHost, s.LegalHost);
            Assert.Equal(BuildSettings.DummyAppIdDev, s.AppIdDev);
            // A second read returns the same object, so the resource is not turned into new
            // settings each time.
            Assert.Same(s, BuildSettings.Current);
            Assert.Empty(errors);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void AMissingOrBrokenResourceIsAnErrorAndDummiesOnReservedHosts(string? text)
    {
        var (f, errors) = WithResource(text);
        using (f)
        {
            BuildSettings s = BuildSettings.Current;
            Assert.Contains("buildSettings", Assert.Single(errors));
            // LegalHost is a bare host name, so it needs a scheme in front before Uri can parse it
            // like the others.
            foreach (string url in new[] { s.ServiceBaseUrl, "https://" + s.LegalHost, s.IosStoreUrl, s.AmazonStoreUrl })
                Assert.EndsWith(".invalid", new Uri(url).Host);
        }
    }

    [Fact]
    public void TheShippedResourceHoldsOnlyDummies()
    {
        using var f = new ShellFixture();
        // Reads the resource that comes with the program instead of one written by the test, so
        // putting a real address into it makes this fail.
        f.Host.Set(new TextResources(TextResources.DefaultFolder));
        BuildSettings s = BuildSettings.Current;
        Assert.EndsWith(".invalid", new Uri(s.ServiceBaseUrl).Host);
        Assert.EndsWith("/", s.ServiceBaseUrl);
        Assert.EndsWith(".invalid", s.LegalHost);
        Assert.EndsWith(".invalid", s.FeedbackHost);
        Assert.EndsWith(".invalid", new Uri(s.ShareLink).Host);
        Assert.EndsWith(".invalid", s.FeedbackPlaceholderEmail);
        Assert.Equal(BuildSettings.DummyPromotedProducts, s.PromotedProducts);
    }

    /// <summary>
    /// The list is taken whole or not at all: two products are not topped up with two dummies, but
    /// replaced by all four.
    /// </summary>
    [Theory]
    [InlineData("{\"PromotedProducts\":[\"a\",\"b\",\"c\",\"d\"]}", "a,b,c,d")]
    [InlineData("{\"PromotedProducts\":[\"a\",\"b\"]}", "promo_a,promo_b,promo_c,promo_d")]
    [InlineData("{\"PromotedProducts\":null}", "promo_a,promo_b,promo_c,promo_d")]
    public void ThePromotedProductsAreFourOrAllDummies(string json, string expected)
    {
        var (f, _) = WithResource(json);
        using (f) Assert.Equal(expected, string.Join(",", BuildSettings.Current.PromotedProducts));
    }

    [Fact]
    public void TheBuildTypeCanBeOverriddenPerDevice()
    {
        using (var f = new ShellFixture())
        {
            BuildInfo.OverrideConfiguration(BuildType.DEBUG);
            Assert.True(BuildInfo.isDebugBuild());
            Assert.False(BuildInfo.isProductionBuild());
        }
        // A new fixture is back to production, so the override must not outlive the host it was
        // set on.
        using (new ShellFixture()) Assert.True(BuildInfo.isProductionBuild());
    }
}
