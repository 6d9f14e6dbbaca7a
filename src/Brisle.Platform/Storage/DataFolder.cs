namespace Brisle.Platform.Storage;

/// <summary>
/// Where the persistent data path lives: <c>--data-dir DIR</c>, else <c>BRISLE_DATA_DIR</c>, else
/// <c>$XDG_DATA_HOME/Brisle</c>, else <c>~/.local/share/Brisle</c>.
/// </summary>
public static class DataFolder
{
    public const string FlagName = "--data-dir";
    public const string EnvironmentName = "BRISLE_DATA_DIR";
    public const string FolderName = "Brisle";

    public static string Resolve(IReadOnlyList<string> args) =>
        Resolve(args, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> environment, string home)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != FlagName) continue;
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                throw new ArgumentException($"{FlagName} needs a folder.");
            return Path.GetFullPath(args[i + 1]);
        }
        string? fromEnv = environment(EnvironmentName);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        // XDG asks that a relative value be ignored as invalid.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>Creates the folder if missing; a folder made here is owner-only, since it will hold secrets.</summary>
    public static void Ensure(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
