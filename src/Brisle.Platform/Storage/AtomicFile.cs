using System.Diagnostics;
using System.Globalization;

namespace Brisle.Platform.Storage;

/// <summary>Writes whole files so that a crash leaves the old or the new content, never a mix.</summary>
/// <remarks>
/// The temporary file sits next to the target as "." + name + "." + writer's process id + "." + random
/// + ".tmp", so that a later start can tell the leftovers of a killed writer from a live writer's file.
/// </remarks>
public static class AtomicFile
{
    /// <param name="createFolder">False when a missing folder must fail the write instead of being made again
    /// (a background write landing after its folder was removed).</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null, bool createFolder = true)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (createFolder) Directory.CreateDirectory(directory);
        string temp = Path.Combine(directory, TemporaryPrefix(path) + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (mode.HasValue && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode.Value;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files of <paramref name="path"/> left by writers that are no longer running
    /// (a process killed mid-write); a running process's file is left to it. Returns how many were deleted.
    /// </summary>
    public static int RemoveStaleTemporaries(string path)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string prefix = TemporaryPrefix(path);
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(directory, prefix + "*.tmp").ToArray(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        foreach (string file in candidates)
        {
            string rest = Path.GetFileName(file)[prefix.Length..];
            int dot = rest.IndexOf('.');
            if (dot <= 0 || !int.TryParse(rest.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId ? !PrecedesThisProcess(file) : IsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    private static string TemporaryPrefix(string path) => "." + Path.GetFileName(path) + ".";

    // A container may hand every run the same process id: a file of "ours" older than this process is a leftover.
    private static bool PrecedesThisProcess(string file)
    {
        try { return File.GetLastWriteTimeUtc(file) < Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException) { return false; }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using Process process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
