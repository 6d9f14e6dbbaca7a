using System.Text.RegularExpressions;

namespace Welkor.Core.Util;

public static class FileUtil
{
    // Patterns may come from configuration text: a pathological one must not stall the walk.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Calls <paramref name="action"/> with every file under the folder whose path matches the pattern (all
    /// files without one), with forward slashes, folder by folder; any failure ends the walk with an error.
    /// A match that runs out of time counts as none.
    /// </summary>
    public static Result<string> RecurseFiles(string folderPath, string? pattern, Action<string> action)
    {
        try
        {
            Regex? regex = pattern == null ? null : new Regex(pattern, RegexOptions.None, MatchTimeout);
            return Recurse(folderPath, regex, action);
        }
        catch (Exception e)
        {
            return Result<string>.Error("Could not recurse files.", null, null, e);
        }
    }

    private static Result<string> Recurse(string folderPath, Regex? regex, Action<string> action)
    {
        foreach (string file in Sorted(Directory.GetFiles(folderPath)))
        {
            if (regex == null || Matches(regex, file)) action(file.Replace('\\', '/'));
        }
        foreach (string folder in Sorted(Directory.GetDirectories(folderPath)))
        {
            Result<string> inner = Recurse(folder, regex, action);
            if (!inner.PeekSuccessful()) return inner;
        }
        return Result<string>.Success();
    }

    // The file system lists in no fixed order; a sorted walk is the same on every machine.
    private static string[] Sorted(string[] paths)
    {
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }

    private static bool Matches(Regex regex, string path)
    {
        try
        {
            return regex.IsMatch(path);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public static void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);
}
