using System.Diagnostics;
using System.Globalization;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Tests.Platform.Storage;

namespace Brisle.Tests.game.core.Engine;

/// <summary>
/// A process that saves a game of more than 5,000 actions every frame, killed at random moments again and
/// again on the same folder: every start must restore a whole game whose log is the one saved with it.
/// BRISLE_GAME_KILLS sets the number of kills (a few in CI; the long run is made by hand).
/// </summary>
public class SavedGameKillTests
{
    private const int DefaultKills = 4;
    private const string CountKey = "GameSaveLoopActions";

    [Fact]
    public async Task EveryKillLeavesAWholeSavedGame()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("BRISLE_GAME_KILLS"), out int k) ? k : DefaultKills;
        using var dir = new TempDataFolder();
        var random = new Random(20261227);
        int lastActions = -1;
        for (int kill = 0; kill < kills; kill++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "exec", DesktopBuild.Dll(), "--game-save-loop", dir.Path }) info.ArgumentList.Add(a);
            using Process child = Process.Start(info)!;
            Task<string> errors = child.StandardError.ReadToEndAsync();
            int frames = random.Next(1, 400);
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                for (int seen = 0; seen < frames; seen++)
                {
                    string? line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                    if (line == null) Assert.Fail($"kill {kill}: the saver ended: {await errors}");
                    if (seen == 0 && kill > 0)
                    {
                        // The first frame after a restore continues the log saved before the kill (give or take the frame in flight).
                        int actions = int.Parse(line!.Split(' ')[3], CultureInfo.InvariantCulture);
                        Assert.InRange(actions, GameSaveLoopStart() - 1, int.MaxValue);
                    }
                    lastActions = int.Parse(line!.Split(' ')[3], CultureInfo.InvariantCulture);
                }
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }
        }

        var store = new PreferenceStore(dir.File(PreferenceStore.FileName), dir.Log);
        Assert.Empty(dir.Messages);
        var saved = new GamePersistentStore(store);
        SavedGameCheck.Verify(saved.GetSeedNumber(), saved.GetSuitCount(), saved.GetShadowBoard());
        int count = saved.GetGameActions()!.gameActions.Count;
        Assert.Equal(store.GetInt(CountKey, -1), count);
        // The file may be behind the line read last (the writer keeps only the newest version) or ahead of it
        // (the saver runs on until the kill lands).
        Assert.InRange(count, GameSaveLoopStart(), int.MaxValue);
        Assert.True(lastActions >= GameSaveLoopStart());
        Assert.Empty(Directory.GetFiles(dir.Path, ".preferences.json.*.tmp"));
    }

    // Undos only follow moves, so the log never falls below where it started.
    private static int GameSaveLoopStart() => 5_000;
}
