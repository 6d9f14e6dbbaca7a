/*
 * Starts the desktop build as a child process that saves stores in a loop, kills it once it has
 * reported round 25 or later, then opens the same folder with stores in this process. The last
 * printed round is the lower bound for what the preferences must hold. The token may lag the
 * preferences by one round, since the kill can fall between the two saves.
 */
using System.Diagnostics;
using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Tests.Platform.Storage;

/// <summary>A process killed while it saves in a loop leaves stores that load: the old version or the new one.</summary>
public class StoreCrashTests
{
    [Fact]
    public async Task StoresKilledMidWriteStillLoad()
    {
        using var dir = new TempDataFolder();
        string desktop = DesktopBuild.Dll();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { "exec", desktop, "--store-write-loop", dir.Path }) info.ArgumentList.Add(a);
        using Process child = Process.Start(info)!;
        int rounds = -1;
        try
        {
            // One 60-second limit covers the whole loop, not each read.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (rounds < 25)
            {
                string? line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                Assert.True(line != null, "the writer ended early");
                if (line!.StartsWith("saved ", StringComparison.Ordinal))
                    rounds = int.Parse(line[6..], CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // Runs after a failed assert or timeout too, and waits so that the child has stopped
            // writing before the folder is read.
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
        }

        var preferences = new PreferenceStore(dir.File(PreferenceStore.FileName), dir.Log);
        var secrets = new ProtectedStore(dir.Path, dir.Log);
        // Whatever temporary file the kill left behind is gone once the stores have started again.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        Assert.Empty(dir.Of(LogType.Error));
        int saved = preferences.GetInt("round", -1);
        Assert.True(saved >= rounds, $"saved {saved}, printed {rounds}");
        string blob = preferences.GetString("blob");
        Assert.Equal(256 * 1024, blob.Length);
        // Round 27 gives 27 % 26 = 1, so each character must be 'b'; mixed letters would mean a
        // half-written file.
        Assert.All(blob, c => Assert.Equal((char)('a' + saved % 26), c));
        string token = secrets.GetString("WISTToken");
        Assert.True(token == "token-" + saved || token == "token-" + (saved - 1), token);
    }
}
