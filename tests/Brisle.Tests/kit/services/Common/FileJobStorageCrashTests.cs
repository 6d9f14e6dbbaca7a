using System.Diagnostics;
using System.Globalization;
using Brisle.Tests.Platform.Storage;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.kit.services.Common;

/// <summary>
/// A process killed outright while it stores numbered jobs loses at most the line it was writing: a new
/// storage on its folder reloads every whole line, in order, unaltered.
/// </summary>
[Collection("KitStatics")]
public class FileJobStorageCrashTests
{
    private const int JobsBeforeKill = 200_000;

    /// <summary>Reads the child's lines "N,N in hex."; anything else (a torn line) is refused and counted.</summary>
    private sealed class NumberedLines : IJobSerializer<long>
    {
        public int Refused;

        public string Serialize(long job) => throw new NotSupportedException();

        public long Deserialize(string data, string additional)
        {
            if (long.TryParse(data, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= 0
                && additional == n.ToString("x", CultureInfo.InvariantCulture) + ".")
                return n + 1;
            Refused++;
            return 0;
        }
    }

    [Fact]
    public async Task AKilledWriterLeavesEveryWholeLineInOrder()
    {
        string folder = TestFolders.NewFolder();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { "exec", DesktopBuild.Dll(), "--job-write-loop", folder }) info.ArgumentList.Add(a);
        using Process child = Process.Start(info)!;
        long printed = -1;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (printed < JobsBeforeKill)
            {
                string? line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                Assert.True(line != null, "the writer ended early");
                if (line!.StartsWith("stored ", StringComparison.Ordinal))
                    printed = long.Parse(line[7..], CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
        }

        var serializer = new NumberedLines();
        var loaded = new List<long>();
        using var main = new ImmediateThreadDispatcher();
        using (var storage = new FileJobStorage<long>(main, "jobs", folder, "Jobs", new BatcherSettings(int.MaxValue, 16, 100, 5f, 3), serializer))
        {
            // The job read back is its number + 1, so that job 0 is not the refused default.
            storage.OnJobLoaded += (_, e) => loaded.Add(e.Job - 1);
            storage.Init();
        }

        // Up to the I/O worker's capacity may still have been queued and not written when the kill came.
        Assert.True(loaded.Count >= printed - FileJobStorage<long>.IoCapacity, $"{loaded.Count} reloaded, {printed} stored");
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i] != i) Assert.Fail($"line {i} holds job {loaded[i]}");
        Assert.InRange(serializer.Refused, 0, 1);
    }
}
