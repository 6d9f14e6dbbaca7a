/*
 * Finds the desktop program's dll by climbing from the test output folder to the one holding
 * Brisle.sln, then descending into the matching build output, and fails the calling test if either
 * is absent.
 */
namespace Brisle.Tests.Platform.Storage;

/// <summary>The desktop executable built beside these tests (same configuration), for child-process tests.</summary>
public static class DesktopBuild
{
    public static string Dll()
    {
        // A trailing separator would make GetFileName return an empty string.
        string testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        // The path ends in configuration, then framework, so the last two folder names give both.
        string framework = Path.GetFileName(testDir);
        string configuration = Path.GetFileName(Path.GetDirectoryName(testDir)!);
        string? root = testDir;
        while (root != null && !File.Exists(Path.Combine(root, "Brisle.sln"))) root = Path.GetDirectoryName(root);
        Assert.True(root != null, "no Brisle.sln above " + testDir);
        string dll = Path.Combine(root!, "src", "Brisle.Desktop", "bin", configuration, framework, "Brisle.Desktop.dll");
        Assert.True(File.Exists(dll), $"build the solution first: {dll} is missing");
        return dll;
    }
}
