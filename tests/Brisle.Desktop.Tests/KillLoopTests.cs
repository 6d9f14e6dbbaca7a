using System.Diagnostics;
using System.Globalization;

namespace Brisle.Desktop.Tests;

/// <summary>
/// The game killed at random moments, every other time while autoplay deals slow rows one after another:
/// after every kill the store holds the whole deck and the next start restores that game. CI kills a few
/// times; BRISLE_KILLS=200 runs the long count by hand.
/// </summary>
public class KillLoopTests
{
    private const int DefaultKills = 2;

    private static int Kills() =>
        int.TryParse(Environment.GetEnvironmentVariable("BRISLE_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : DefaultKills;

    // Starts the game, lets it run for the given time and kills it; returns what it printed.
    private static async Task<string> RunAndKill(DesktopRun run, TimeSpan after, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "exec", DesktopRun.Dll(), "--data-dir", run.DataDir, "--size", "540x960" }.Concat(args)) info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        await Task.Delay(after);
        if (p.HasExited) Assert.Fail("the game ended before it was killed: " + await stderr);
        p.Kill(entireProcessTree: true);
        await p.WaitForExitAsync();
        return await stdout;
    }

    [Fact]
    public async Task Every_kill_leaves_a_whole_game_that_the_next_start_restores()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        using var run = new DesktopRun();
        string script = run.File("input.jsonl");
        // Tap Auto Play (540 x 960: bottom left, above the toolbar).
        await File.WriteAllTextAsync(script, "{\"frame\":2,\"type\":\"press\",\"x\":90,\"y\":844}\n{\"frame\":3,\"type\":\"release\",\"x\":90,\"y\":844}\n");
        var random = new Random(17);
        int kills = Kills(), restored = 0;

        for (int i = 0; i < kills; i++)
        {
            bool playing = i % 2 == 0;
            if (playing)
            {
                // Nothing to move: autoplay deals a slow row (1.75 s) every 1.5 s until the stock is out.
                RowDealWindowTests.WriteSave(run, RowDealWindowTests.OneSuitBoard([5, 52 + 9]), "10000010");
                await RunAndKill(run, TimeSpan.FromSeconds(1.5 + 4.5 * random.NextDouble()), "--input", script);
            }
            else
            {
                // Idle on the game the last kill left: it must come back as it was saved.
                string output = await RunAndKill(run, TimeSpan.FromSeconds(2.5 + 1.5 * random.NextDouble()));
                Assert.DoesNotContain("could not be restored", output);
                Assert.DoesNotContain("New Game:", output);
                restored++;
            }
            RowDealWindowTests.AssertWholeDeck(run.DataDir);
        }
        Console.WriteLine($"kill loop: {kills} kills, {(kills + 1) / 2} during autoplay's row deals, {restored} idle restarts restored the killed game");
    }
}
