/*
 * Exercises a job queue kept in text files, one file per batch, written by a background I/O worker
 * and reloaded by the next storage on the same folder. Tests prepare files or store jobs, then
 * call Drain to let the worker finish and engine.Step to deliver reloaded jobs on the main thread.
 * NewStorage wires each storage to the shared loaded list and keeps it for disposal. A storage
 * accepts jobs only between Init and Dispose, so the order of those calls matters in every test.
 */
using System.Text;
using Brisle.Platform.Engine;
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.kit.services.Common;

[Collection("KitStatics")]
public sealed class FileJobStorageTests : IDisposable
{
    private const string JobPath = "queue";
    private const string Prefix = "Jobs";

    private readonly SteppedEngine engine = new();
    private readonly MainThreadDispatcher main;
    // The base folder's own name starts with the prefix: only the files' own names may count.
    private readonly string basePath = Path.Combine(TestFolders.NewFolder(), Prefix + "-base");
    private readonly List<FileJobStorage<string>> storages = new();
    /// <summary>
    /// Filled by every storage a test creates, in delivery order, with whether the handler ran on
    /// the engine's main thread.
    /// </summary>
    private readonly List<(string Job, bool OnMain)> loaded = new();

    public FileJobStorageTests()
    {
        main = engine.Run(() => new MainThreadDispatcher());
    }

    private string Folder => Path.Combine(basePath, JobPath);

    public void Dispose()
    {
        // Storages go before the engine whose dispatcher they use. Some tests have disposed theirs
        // already, so a second Dispose must do no harm.
        foreach (FileJobStorage<string> s in storages) s.Dispose();
        engine.Dispose();
    }

    /// <summary>Jobs are texts; a stored line is the job, ',' and "x". "null" reads back as nothing; "y" throws.</summary>
    private sealed class TextJobs : IJobSerializer<string>
    {
        /// <summary>Holds the I/O worker in the reload until set.</summary>
        public ManualResetEventSlim? LoadGate { get; init; }

        /// <summary>
        /// Jobs may hold commas themselves: "a,b" is stored as "a,b,x" and must come back as data
        /// "a,b" and additional "x", which means splitting at the last comma.
        /// </summary>
        public string Serialize(string job) => job + ",x";

        public string Deserialize(string data, string additional)
        {
            LoadGate?.Wait();
            return additional == "x" ? (data == "null" ? null! : data) : throw new FormatException(additional);
        }
    }

    private FileJobStorage<string> NewStorage(int maxQueuedJobs = 1000, int maxConcurrentBatches = 16, TextJobs? serializer = null)
    {
        var storage = new FileJobStorage<string>(main, JobPath, basePath, Prefix,
            new BatcherSettings(maxQueuedJobs, maxConcurrentBatches, 100, 5f, 3), serializer ?? new TextJobs());
        // Subscribed before the caller can run Init, so no reloaded job is missed.
        storage.OnJobLoaded += (sender, e) =>
        {
            Assert.Same(storage, sender);
            loaded.Add((e.Job, Environment.CurrentManagedThreadId == engine.MainThreadId));
        };
        storages.Add(storage);
        return storage;
    }

    /// <summary>
    /// Waits for the work registered with the host's shutdown waits, which lets a test read the
    /// files without disposing the storage. It does not deliver reloaded jobs; that takes an
    /// engine.Step afterwards.
    /// </summary>
    private void Drain() => Assert.True(ShutdownWaits.Of(engine.Host).WaitAll(TimeSpan.FromSeconds(30)));

    private string BatchFile(int id) => Path.Combine(Folder, Prefix + id + ".txt");

    private void WriteFile(string name, params string[] lines)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, name), string.Concat(lines.Select(l => l + "\n")));
    }

    private string[] Lines(int id) => File.ReadAllLines(BatchFile(id));

    [Fact]
    public void JobsAreStoredAsLfEndedUtf8LinesWithoutAByteOrderMarkInStoreOrder()
    {
        FileJobStorage<string> storage = NewStorage();
        storage.Store("refused before Init");
        storage.Init();
        storage.Store("première");
        storage.Store(null!);
        storage.Store("a,b");
        storage.Dispose();
        storage.Store("refused after disposal");

        // The comparison is on raw bytes, so a byte order mark or a CRLF would fail it. The null
        // job and the two refused ones leave no line at all.
        Assert.Equal(Encoding.UTF8.GetBytes("première,x\na,b,x\n"), File.ReadAllBytes(BatchFile(0)));
        Assert.Equal(0, storage.QueuedCount);
    }

    [Fact]
    public void ANewStorageReloadsEachFileOnTheMainThreadAfterInitAndDeletesItBeforeBatchZeroOpens()
    {
        WriteFile(Prefix + "0.txt", "first,x", "with,commas,inside,x");
        WriteFile(Prefix + "7.txt", "second file,x");
        WriteFile(Prefix + "-old.txt", "any name after the prefix,x");
        WriteFile("other.txt", "left alone,x");
        // The order in which a folder lists its files is not guaranteed, so the expected order is
        // taken from the same listing call instead of being written out.
        string[] listed = Directory.GetFiles(Folder).Where(f => Path.GetFileName(f).StartsWith(Prefix, StringComparison.Ordinal)).ToArray();
        var expected = new List<string>();
        foreach (string file in listed) expected.AddRange(File.ReadAllLines(file).Select(l => l[..l.LastIndexOf(',')]));

        FileJobStorage<string> storage = NewStorage();
        // Init and the count run in one call on the main thread, so a job raised inside Init
        // itself would make this more than 0.
        int seenInsideInit = engine.Run(() => { storage.Init(); return loaded.Count; });
        storage.Store("after init");
        Drain();
        engine.Step();

        Assert.Equal(0, seenInsideInit);
        Assert.Equal(expected, loaded.Select(l => l.Job));
        Assert.All(loaded, l => Assert.True(l.OnMain));
        // File 0 held two old jobs. Finding only the new line shows that it was read and removed
        // before the new batch 0 was opened under the same name.
        Assert.Equal(new[] { "after init,x" }, Lines(0));
        Assert.False(File.Exists(BatchFile(7)));
        Assert.False(File.Exists(Path.Combine(Folder, Prefix + "-old.txt")));
        Assert.True(File.Exists(Path.Combine(Folder, "other.txt")));
    }

    [Fact]
    public void EachFileReloadsOnlyItsLastMaxQueuedJobsLinesOldestFirst()
    {
        WriteFile(Prefix + "0.txt", Enumerable.Range(0, 5000).Select(i => "a" + i + ",x").ToArray());
        WriteFile(Prefix + "1.txt", Enumerable.Range(0, 5000).Select(i => "b" + i + ",x").ToArray());

        NewStorage(maxQueuedJobs: 1000).Init();
        Drain();
        engine.Step();

        Assert.Equal(2000, loaded.Count);
        foreach (string file in new[] { "a", "b" })
            Assert.Equal(Enumerable.Range(4000, 1000).Select(i => file + i), loaded.Select(l => l.Job).Where(j => j.StartsWith(file, StringComparison.Ordinal)));
    }

    [Fact]
    public void BadStoredLinesAreSkippedAndTheRestIsDeliveredAndDeleted()
    {
        WriteFile(Prefix + "0.txt", "good 1,x", "no comma at all", "throws,y", "null,x", "good 2,x");
        WriteFile(Prefix + "1.txt", "good 3,x");

        NewStorage().Init();
        Drain();
        engine.Step();

        // Sorted because the two files may be read in either order.
        Assert.Equal(new[] { "good 1", "good 2", "good 3" }, loaded.Select(l => l.Job).Order());
        Assert.Equal(new[] { Prefix + "0.txt" }, Directory.GetFiles(Folder).Select(Path.GetFileName));
        // Init opens a new, empty batch 0, which is why this name still exists while file 1 is
        // gone.
        Assert.Empty(Lines(0));
    }

    [Fact]
    public void BatchIdsWrapAfterMaxConcurrentBatchesAndAFileComingRoundIsTruncated()
    {
        FileJobStorage<string> storage = NewStorage(maxConcurrentBatches: 3);
        storage.Init();
        var ids = new List<int>();
        storage.Store("batch 0");
        for (int i = 1; i <= 4; i++)
        {
            // BeginBatch returns the id of the batch it closes. With a maximum of 3 the ids run
            // from 0 to 3, so there are four files. The fourth call returns 3 and goes back to 0,
            // where "batch 0" is wiped before "after begin 4" is written.
            ids.Add(storage.BeginBatch());
            storage.Store("after begin " + i);
        }
        // Ending batch 2 deletes its file. Id 9 was never begun, and ending it must not disturb
        // the open batch 0, which the next store still reaches.
        storage.EndBatch(2);
        storage.EndBatch(9);
        storage.Store("still written");
        Drain();

        Assert.Equal(new[] { 0, 1, 2, 3 }, ids);
        Assert.Equal(new[] { "after begin 4,x", "still written,x" }, Lines(0));
        Assert.Equal(new[] { "after begin 1,x" }, Lines(1));
        Assert.False(File.Exists(BatchFile(2)));
        Assert.Equal(new[] { "after begin 3,x" }, Lines(3));
    }

    [Fact]
    public void ABatchFileThatCannotBeOpenedLosesOnlyThatBatch()
    {
        // A folder with the batch file's name makes opening that file fail.
        Directory.CreateDirectory(BatchFile(1));
        FileJobStorage<string> storage = NewStorage();
        storage.Init();
        storage.Store("in 0");
        storage.BeginBatch();
        storage.Store("in 1, lost");
        storage.BeginBatch();
        storage.Store("in 2");
        Drain();

        Assert.Equal(new[] { "in 0,x" }, Lines(0));
        Assert.Equal(new[] { "in 2,x" }, Lines(2));
        // The lost job must leave the queue count as well, or it would look pending for good.
        Assert.Equal(0, storage.QueuedCount);
    }

    [Fact]
    public void ASecondStorageOnTheSameFolderDisposesTheFirst()
    {
        FileJobStorage<string> first = NewStorage();
        first.Init();
        first.Store("by the first");
        // Taken while the first storage is registered. The count must not change below, as the
        // first one's wait is removed and the second one's is added.
        int waitsBefore = ShutdownWaits.Of(engine.Host).Count;

        FileJobStorage<string> second = NewStorage();

        Assert.True(first.IsDisposed);
        Assert.False(second.IsDisposed);
        Assert.Equal(waitsBefore, ShutdownWaits.Of(engine.Host).Count);
        first.Store("refused");
        second.Init();
        Drain();
        engine.Step();
        // The first storage's line was written out before the second took over the folder. The job
        // stored after that is refused and never appears.
        Assert.Equal(new[] { "by the first" }, loaded.Select(l => l.Job));
    }

    [Fact]
    public void DisposingWithWritesPendingWritesThemAllBeforeClosing()
    {
        using var gate = new ManualResetEventSlim();
        FileJobStorage<string> storage = NewStorage(serializer: new TextJobs { LoadGate = gate });
        // The worker stays in the reload of this file until the gate opens, with every write queued behind it.
        WriteFile(Prefix + "9.txt", "stored before,x");
        storage.Init();
        for (int i = 0; i < 500; i++) storage.Store("job " + i);
        using var disposed = new ManualResetEventSlim();
        // Dispose blocks until the writes are done, so it needs its own thread; on this one, the
        // gate could never be opened.
        var disposer = new Thread(() => { storage.Dispose(); disposed.Set(); });
        disposer.Start();

        // Dispose must still be waiting after 50 ms, because the worker is held at the gate with
        // the writes behind it.
        Assert.False(disposed.Wait(50));
        Assert.True(storage.QueuedCount > 0);
        gate.Set();
        disposer.Join();

        Assert.Equal(Enumerable.Range(0, 500).Select(i => "job " + i + ",x"), Lines(0));
        // Disposal also takes the storage off the host's list, so a later shutdown does not wait
        // for it.
        Assert.Equal(0, ShutdownWaits.Of(engine.Host).Count);
    }

    [Fact]
    public void AStorageWhoseChecksFailIsInert()
    {
        // The empty base path and null settings fail the checks. The storage is built directly and
        // must then accept each call without throwing, return 0 from BeginBatch and create no
        // folder.
        var storage = new FileJobStorage<string>(main, JobPath, "", Prefix, null!, new TextJobs());
        storage.Init();
        storage.Store("nothing");
        Assert.Equal(0, storage.BeginBatch());
        storage.EndBatch(0);
        storage.Dispose();
        Assert.False(Directory.Exists(Folder));
    }
}
