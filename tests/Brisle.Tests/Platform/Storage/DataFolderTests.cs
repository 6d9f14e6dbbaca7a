/*
 * Checks how the data folder is chosen and created. Resolve is given the arguments, an environment
 * lookup and the home folder, so the cases need no change to the real environment, while the
 * Ensure test works on a real temporary folder.
 */
using Brisle.Platform.Storage;

namespace Brisle.Tests.Platform.Storage;

/// <summary>
/// Unix file modes are not supported on Windows; the attribute informs the platform analyzer and
/// does not skip the tests.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DataFolderTests
{
    /// <summary>
    /// The first source that applies wins. An empty variable counts as unset, and a relative
    /// XDG_DATA_HOME is passed over in favour of the home folder.
    /// </summary>
    public static TheoryData<string[], string?, string?, string> Cases => new()
    {
        // args, BRISLE_DATA_DIR, XDG_DATA_HOME, expected
        { ["--data-dir", "/tmp/flag"], "/tmp/env", "/tmp/xdg", "/tmp/flag" },
        { ["--size", "100x200", "--data-dir", "/tmp/flag"], null, null, "/tmp/flag" },
        { [], "/tmp/env", "/tmp/xdg", "/tmp/env" },
        { [], "", "/tmp/xdg", "/tmp/xdg/Brisle" },
        { [], null, "/tmp/xdg", "/tmp/xdg/Brisle" },
        { [], null, "relative/xdg", "/home/p/.local/share/Brisle" },
        { [], null, "", "/home/p/.local/share/Brisle" },
        { [], null, null, "/home/p/.local/share/Brisle" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FlagThenEnvironmentThenXdgThenHome(string[] args, string? brisle, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["BRISLE_DATA_DIR"] = brisle, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataFolder.Resolve(args, n => env.GetValueOrDefault(n), "/home/p"));
    }

    [Fact]
    public void AFlagWithoutAFolderIsAnError()
    {
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(["--data-dir"], _ => null, "/home/p"));
    }

    [Fact]
    public void AFolderMadeForTheDataIsOwnerOnly()
    {
        using var dir = new TempDataFolder();
        // The parent "a" does not exist either, so Ensure has to create both levels.
        string made = Path.Combine(dir.Path, "a", "Brisle");
        DataFolder.Ensure(made);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(made));
    }
}
