namespace Brisle.Platform.Storage;

/// <summary>
/// Text assets shipped with the build, found by name in one folder (the executable's "Resources").
/// A name matches the file itself or the file with a ".json" or ".txt" ending; a missing asset answers null.
/// </summary>
public sealed class TextResources
{
    private static readonly string[] Endings = ["", ".json", ".txt"];

    public TextResources(string folder) => Folder = folder;

    /// <summary>The folder next to the running program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    public string Folder { get; }

    public static TextResources Of(Engine.HostContext host) => host.GetOrAdd(static _ => new TextResources(DefaultFolder));

    public string? Load(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // A resource name never reaches outside its folder.
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal)) return null;
        foreach (string ending in Endings)
        {
            string path = Path.Combine(Folder, name + ending);
            if (!File.Exists(path)) continue;
            try { return File.ReadAllText(path); }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
