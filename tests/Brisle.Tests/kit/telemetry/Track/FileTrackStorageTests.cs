/*
 * Runs FileTrackStorage against real files in a fresh folder, with its background I/O and its
 * main-thread events under the test's control. Each test seeds files, calls Init through a storage
 * made by NewStorage, then drains the worker before it reads the files. Calls read back from disk
 * arrive through OnTrackCallsLoaded and gather in one list, which is complete only after the
 * engine has also been stepped.
 */
using Brisle.Platform.Engine;
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

[Collection("KitStatics")]
public sealed class FileTrackStorageTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly MainThreadDispatcher main;
    private readonly string storagePath = TestFolders.NewFolder();
    private readonly List<FileTrackStorage> storages = new();
    private readonly List<TrackCallBase> loaded = new();

    public FileTrackStorageTests()
    {
        // The dispatcher is built inside engine.Run, so it belongs to the stepped engine and not
        // to the thread that runs the test.
        main = engine.Run(() => new MainThreadDispatcher());
    }

    /// <summary>
    /// Storages get the parent folder "trackCallsNormal"; the files themselves lie one level down,
    /// so seeding and checking must use this path.
    /// </summary>
    private string Folder => Path.Combine(storagePath, "trackCallsNormal", "trackCalls");

    public void Dispose()
    {
        // Storages go first because they hold a dispatcher that was created in the engine.
        foreach (FileTrackStorage s in storages) s.Dispose();
        engine.Dispose();
    }

    /// <summary>Holds the I/O worker in the reload (reading a stored call back) until set.</summary>
    private sealed class GatedFactory(ManualResetEventSlim gate) : JsonTrackCallFactory
    {
        public override TrackCallBase FromString(string data, string type, TrackCallTag tag)
        {
            gate.Wait();
            return base.FromString(data, type, tag);
        }
    }

    private FileTrackStorage NewStorage(JsonTrackCallFactory? factory = null)
    {
        var storage = new FileTrackStorage(main, factory ?? new JsonTrackCallFactory(), Path.Combine(storagePath, "trackCallsNormal"),
            new BatcherSettings(2000, 1, 1000, 5f, 0));
        storage.OnTrackCallsLoaded += (_, e) => loaded.Add(e.TrackCall);
        storages.Add(storage);
        return storage;
    }

    /// <summary>
    /// Waits for the pending work registered with the engine's host. WaitAll gives false after 30
    /// seconds, so a stuck worker fails the test instead of hanging it.
    /// </summary>
    private void Drain() => Assert.True(ShutdownWaits.Of(engine.Host).WaitAll(TimeSpan.FromSeconds(30)));

    [Fact]
    public void AStoredLineShowsTheCallAsItWasWhenStored()
    {
        Directory.CreateDirectory(Folder);
        // This old line gives the reload something to parse, which is what brings the worker to
        // the gate.
        File.WriteAllText(Path.Combine(Folder, "TrackCalls1.txt"), "\"counter\":\"old\",count\n");
        using var gate = new ManualResetEventSlim();
        FileTrackStorage storage = NewStorage(new GatedFactory(gate));
        storage.Init();
        TrackCallBase call = new JsonTrackCallFactory().CreateCountTrack("c", 1, null, null, null, null,
            new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), null)!;
        storage.Store(call);
        // What a send does while the worker may not have written the line yet.
        call.BatchUuid = "u";
        // These three changes come after Store but before the gate opens, so a line serialized
        // late from the live object would carry them.
        call.BatchIndex = 0;
        call.Tag = TrackCallTag.ProcessedThroughBatchedTrackService;
        // Must come before Drain, or the worker stays blocked and the wait runs out.
        gate.Set();
        Drain();

        // No bUuid, bIndex or tag appears, which proves the text was fixed at Store. The time
        // 2026-01-02 03:04:05 UTC becomes 1767323045 in Unix seconds.
        Assert.Equal(new[] { "{\"trackCall\":\"\\\"counter\\\":\\\"c\\\",\\\"clientDeviceTs\\\":1767323045,\\\"value\\\":1\"},count|v1" },
            File.ReadAllLines(Path.Combine(Folder, "TrackCalls0.txt")));
    }

    [Fact]
    public void ADamagedLineCostsOnlyItselfWhenTheFileIsReloaded()
    {
        Directory.CreateDirectory(Folder);
        // Lines a and e are whole, and d is in the older form without the wrapper or "|v1". Line b
        // has a member without a value, c has an index too big for a 64-bit integer, and f is cut
        // off.
        File.WriteAllText(Path.Combine(Folder, "TrackCalls0.txt"), string.Concat(new[]
        {
            "{\"trackCall\":\"\\\"counter\\\":\\\"a\\\"\"},count|v1",
            "{\"trackCall\":\"\\\"counter\\\":\\\"b\\\",\\\"value\\\":1,\\\"x\\\"\"},count|v1",
            "{\"trackCall\":\"\\\"counter\\\":\\\"c\\\"\",\"bUuid\":\"u\",\"bIndex\":12345678901234567890},count|v1",
            "\"counter\":\"d\",count",
            "{\"trackCall\":\"\\\"counter\\\":\\\"e\\\"\",\"bUuid\":\"u\",\"bIndex\":3,\"tag\":2},count|v1",
            "{\"trackCall\":\"\\\"counter\\\":\\\"f",
        }.Select(l => l + "\n")));
        NewStorage().Init();
        Drain();
        // The load events need this step after the drain; without it the list could be read before
        // they are raised.
        engine.Step();

        Assert.Equal(new[] { "\"counter\":\"a\"", "\"counter\":\"d\"", "\"counter\":\"e\"" }, loaded.Select(c => c.SerializeData()));
        Assert.Equal(("u", 3, TrackCallTag.ProcessedThroughBatchedTrackService), (loaded[2].BatchUuid, loaded[2].BatchIndex, loaded[2].Tag));
        // The file still exists but is empty: reloading takes out the damaged lines along with the
        // good ones.
        Assert.Empty(File.ReadAllLines(Path.Combine(Folder, "TrackCalls0.txt")));
    }
}
