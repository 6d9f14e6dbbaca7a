namespace Brisle.Tests;

/// <summary>
/// Data folders for tests, all under one folder of this test run that is removed when the run ends. A test
/// may hand its folder to a second device after the first is gone (a restart), so folders cannot be removed
/// one by one when their device is disposed.
/// </summary>
public static class TestFolders
{
    private static readonly string root = Path.Combine(Path.GetTempPath(), "brisle-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    static TestFolders()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }

    public static string NewFolder()
    {
        string path = Path.Combine(root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
