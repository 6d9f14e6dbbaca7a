using Brisle.Platform.Engine;

namespace Brisle.Platform.Android;

/// <summary>The application's private files directory (getFilesDir on the activity), the fallback when the data path is not writable.</summary>
public sealed class AppFilesDirectory
{
    public const string ClassName = "android.content.ContextWrapper";

    public AppFilesDirectory(HostContext host)
    {
        Path = System.IO.Path.Combine(host.DataPath, "files");
    }

    public static AppFilesDirectory Of(HostContext host) => host.GetOrAdd(static h => new AppFilesDirectory(h));

    public string Path { get; set; }
    /// <summary>Not null: the lookup throws with this message.</summary>
    public string? FailureMessage { get; set; }

    /// <summary>The directory; its FullName is the absolute path.</summary>
    public DirectoryInfo GetFilesDir()
    {
        if (FailureMessage != null) throw new NativeBridgeException(FailureMessage);
        return Directory.CreateDirectory(Path);
    }
}
