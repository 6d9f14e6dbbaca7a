/*
 * Checks that a text resource is found by its exact name or with a .json or .txt ending left off,
 * and that an unknown name gives null.
 */
using Brisle.Platform.Storage;

namespace Brisle.Tests.Platform.Storage;

public class TextResourcesTests
{
    [Theory]
    [InlineData("buildConfig", "{\"BuildVersion\":\"1\"}")]
    [InlineData("notes", "plain")]
    [InlineData("exact.cfg", "exact")]
    [InlineData("missing", null)]
    [InlineData("../outside", null)]
    public void FindsByNameWithOrWithoutEnding(string name, string? expected)
    {
        using var dir = new TempDataFolder();
        string folder = Directory.CreateDirectory(dir.File("Resources")).FullName;
        File.WriteAllText(Path.Combine(folder, "buildConfig.json"), "{\"BuildVersion\":\"1\"}");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "plain");
        File.WriteAllText(Path.Combine(folder, "exact.cfg"), "exact");
        // Lies beside the Resources folder, so "../outside" would reach it if names could climb
        // out; null is expected instead.
        File.WriteAllText(dir.File("outside.txt"), "secret");
        Assert.Equal(expected, new TextResources(folder).Load(name));
    }
}
