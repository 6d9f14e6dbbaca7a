/*
 * Starts the built game as a child process and hands back its exit code and output. Each instance
 * owns one data folder, made in the constructor and deleted by Dispose, so successive calls to Run
 * on one instance continue from the same saved files.
 */
using System.Diagnostics;

namespace Brisle.Desktop.Tests;

/// <summary>Runs the built desktop executable (same configuration as these tests) in a fresh data folder.</summary>
public sealed class DesktopRun : IDisposable
{
    public DesktopRun()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "brisle-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    /// <summary>A port on this machine that nothing listens on: the game's login fails at once and it plays offline.</summary>
    public const string ClosedServiceUrl = "http://127.0.0.1:9/";

    public string DataDir { get; }

    /// <summary>Variables set in the game's environment on top of this process's.</summary>
    public Dictionary<string, string> Environment { get; } = new();
    public string File(string name) => Path.Combine(DataDir, name);

    public static string Dll()
    {
        // The trailing separator must go, or GetFileName would return an empty string. For a test
        // folder ending in bin/Release/F, the framework is F and the configuration Release, and
        // the same two names locate the game's dll.
        string testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        string framework = Path.GetFileName(testDir);
        string configuration = Path.GetFileName(Path.GetDirectoryName(testDir)!);
        string? root = testDir;
        while (root != null && !System.IO.File.Exists(Path.Combine(root, "Brisle.sln"))) root = Path.GetDirectoryName(root);
        Assert.True(root != null, "no Brisle.sln above " + testDir);
        string dll = Path.Combine(root!, "src", "Brisle.Desktop", "bin", configuration, framework, "Brisle.Desktop.dll");
        Assert.True(System.IO.File.Exists(dll), $"build the solution first: {dll} is missing");
        return dll;
    }

    public async Task<(int Code, string Out, string Err)> Run(params string[] args)
    {
        Assert.False(string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach ((string name, string value) in Environment) info.Environment[name] = value;
        // The start info begins with this process's variables, so the closed address applies only
        // when neither those nor the Environment entries name a service.
        if (!info.Environment.ContainsKey(DesktopOptions.ServiceUrlVariable)) info.Environment[DesktopOptions.ServiceUrlVariable] = ClosedServiceUrl;
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Dll());
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(DataDir);
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        // Both pipes are drained while the game runs. If they were read only after the exit, a
        // full pipe could block the game and the wait would never end.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        // After 120 seconds the game and its children are killed and the cancellation is rethrown,
        // so a hung window fails the test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw;
        }
        return (p.ExitCode, await stdout, await stderr);
    }

    public void Dispose()
    {
        // An IOException, such as a file still in use, leaves the folder behind without failing
        // the test.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
