/*
 * Gives each logging test its own data folder, clock, console and host, and lets it end the
 * autosave wait by hand. A test takes a config from LogTestFolder, logs through the code under
 * test, then reads the files and the recorded console messages back. Console messages can arrive
 * on flushing threads, so their list is shared under a lock. ManualAutoSave pairs one wait from
 * the loop with one Fire from the test.
 */
using Brisle.Platform.Engine;
using Brisle.Utilities.Logging;

namespace Brisle.Tests.game.framework.Logging;

/// <summary>A temporary data folder with a manual clock and a console that records its messages.</summary>
internal sealed class LogTestFolder : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 9, 26, 53, 589, DateTimeKind.Utc);

    public LogTestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brisle-log-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(Start);
        Console = new AppLog();
        Host = new HostContext(Path, Clock, Console);
        Console.MessageLogged += (message, stack, type) =>
        {
            lock (ConsoleMessages) ConsoleMessages.Add((message, type));
        };
    }

    public string Path { get; }
    public ManualClock Clock { get; }
    public AppLog Console { get; }
    public HostContext Host { get; }
    public List<(string Message, LogType Type)> ConsoleMessages { get; } = new();

    public string[] ConsoleErrors()
    {
        lock (ConsoleMessages) return ConsoleMessages.Where(m => m.Type == LogType.Error).Select(m => m.Message).ToArray();
    }

    public LoggerConfig Config(
        string? path = null,
        int rotationDays = 7,
        int maxEntryCount = 10,
        TimeSpan? autoSave = null,
        int maxArchiveFiles = 100,
        long maxFileSize = 131072,
        long maxTotalLogSize = 1572864,
        bool console = false,
        bool nativeLogs = false) =>
        new(path ?? Path, "Brisle-", rotationDays, maxEntryCount, autoSave ?? TimeSpan.FromSeconds(1), maxArchiveFiles,
            maxFileSize, maxTotalLogSize, false, new ClockTimeProvider(Clock), console, nativeLogs);

    /// <summary>
    /// Start gives Brisle-20260314-09.26.53.589.log. The fields have fixed widths and run from year
    /// to millisecond, so ordinal name order is time order.
    /// </summary>
    public static string FileName(DateTime utc) => "Brisle-" + utc.ToString("yyyyMMdd-HH.mm.ss.fff") + ".log";

    public string FilePath(DateTime utc) => System.IO.Path.Combine(Path, FileName(utc));

    /// <summary>Log files of the folder by name, oldest first.</summary>
    public string[] LogFiles() => Directory.GetFiles(Path, "Brisle-*").Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public static string[] Lines(string file)
    {
        // Sharing for writing lets a test read a file the logging system still has open.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        string text = reader.ReadToEnd();
        // The last line end is cut first, so "a\nb\n" gives two lines, not three, and an empty
        // file gives none instead of one empty line.
        return text.Length == 0 ? [] : text.TrimEnd('\n').Split('\n');
    }

    /// <summary>Makes an old log file of <paramref name="size"/> bytes named after <paramref name="openedUtc"/>.</summary>
    public string OldFile(DateTime openedUtc, long size = 10)
    {
        string file = FilePath(openedUtc);
        using var stream = new FileStream(file, FileMode.Create);
        stream.SetLength(size);
        return file;
    }

    public void Dispose()
    {
        // Deletes what the test wrote; an IOException, such as for a folder already gone, must not
        // fail a test that has passed.
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}

/// <summary>The autosave loop's wait, ended by the test instead of by time.</summary>
internal sealed class ManualAutoSave
{
    private readonly Queue<TaskCompletionSource> pending = new();
    private readonly SemaphoreSlim requested = new(0);

    public Task Delay(TimeSpan interval)
    {
        var wait = new TaskCompletionSource();
        lock (pending) pending.Enqueue(wait);
        // Released only after the wait is queued, so a Fire that gets past the semaphore finds one
        // to dequeue.
        requested.Release();
        return wait.Task;
    }

    public int Pending
    {
        get { lock (pending) return pending.Count; }
    }

    /// <summary>Ends the wait the loop is in, so its next turn runs on a pool thread.</summary>
    public void Fire()
    {
        // Blocks until the loop has asked for a wait, for at most ten seconds.
        Assert.True(requested.Wait(TimeSpan.FromSeconds(10)), "the loop is not waiting");
        TaskCompletionSource wait;
        lock (pending) wait = pending.Dequeue();
        wait.SetResult();
    }
}
