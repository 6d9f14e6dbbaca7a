/*
 * Tests LoggingSystem: its buffer, its flushes on pool threads, its autosave loop, its capture of
 * engine errors and its behaviour when writing fails. Log buffers a line; a full buffer, an Error
 * line or a turn of the loop has it flushed, while a zero interval makes Log write before it
 * returns. The loop waits on ManualAutoSave, so it turns only when a test calls Fire. Since
 * flushes can run on other threads, tests poll with a time limit, and lists filled by LogListener
 * are locked.
 */
using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Utilities.Logging;

namespace Brisle.Tests.game.framework.Logging;

public class LoggingSystemTests : IDisposable
{
    private readonly LogTestFolder folder = new();
    private readonly ManualAutoSave autoSave = new();
    private readonly LoggingSystem system;
    /// <summary>
    /// Read through the lambda given to the system, so a test can still change it after
    /// construction, as long as it does so before the engine hook is asked for.
    /// </summary>
    private bool onDevice = true;

    public LoggingSystemTests() => system = new LoggingSystem(folder.Console, autoSave.Delay, () => onDevice);

    public void Dispose()
    {
        // A test may already have called Terminate, so a second call must do no harm. It comes
        // before the folder with the log file is deleted.
        system.Terminate();
        folder.Dispose();
    }

    private string[] CurrentLines() => LogTestFolder.Lines(system.CurrentFile!);

    /// <summary>
    /// Line stamps are in local time, while file names use UTC.
    /// </summary>
    private static string Local(DateTime utc) => utc.ToLocalTime().ToString("yyyyMMdd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    /// <summary>Runs <paramref name="action"/> on its own thread and fails, instead of hanging, if it deadlocks.</summary>
    private static void WithinDeadlockGuard(Action action)
    {
        // An exception that leaves a thread would end the test process, so it is kept here and
        // reported after the join.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception ex) { failure = ex; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)), "deadlocked");
        if (failure != null) throw new Xunit.Sdk.XunitException("failed on its thread: " + failure);
    }

    /// <summary>
    /// False means the flush took more than ten seconds; a flush that failed makes Wait throw.
    /// </summary>
    private static bool FlushNow(LoggingSystem system) => system.Flush().Wait(TimeSpan.FromSeconds(10));

    /// <summary>Waits for a flush the logging caller did not wait for; fails instead of hanging.</summary>
    private string[] LinesOnceThereAre(int count)
    {
        string[] lines = [];
        // Each poll reads the file anew, and the last read serves both the failure message and the
        // result.
        Assert.True(SpinWait.SpinUntil(() => (lines = CurrentLines()).Length >= count, TimeSpan.FromSeconds(10)),
            $"{lines.Length} of {count} lines written");
        return lines;
    }

    [Fact]
    public void TheTenthPendingLineHasAPoolThreadWriteTheBufferWhileTheCallerGoesOnWithLocalTimesInOrder()
    {
        // The default limit of ten entries is under test: nine lines over 2.25 seconds stay in the
        // buffer, and the tenth has them all written.
        system.Initialize(folder.Config());
        Assert.Equal(folder.FilePath(LogTestFolder.Start), system.CurrentFile);
        DateTime firstAt = folder.Clock.UtcNow;
        for (int i = 1; i <= 9; i++)
        {
            system.Log("line " + i, i % 2 == 1 ? LogLevel.Info : LogLevel.Warn);
            folder.Clock.Advance(0.25);
        }
        Assert.Empty(CurrentLines());

        DateTime lastAt = folder.Clock.UtcNow;
        // A null message is written as an empty one, so the line stops after the letter and its
        // separator.
        system.Log(null, LogLevel.Debug);
        string[] lines = LinesOnceThereAre(10);
        Assert.Equal(10, lines.Length);
        Assert.Equal(Local(firstAt) + " | I | line 1", lines[0]);
        Assert.Equal(Local(firstAt.AddSeconds(0.25)) + " | W | line 2", lines[1]);
        Assert.Equal(Local(lastAt) + " | D | ", lines[9]);
        // No turn of the loop was counted, so it was the full buffer that caused the write.
        Assert.Equal(0, system.AutoSaveTurns);
    }

    [Fact]
    public void AnErrorLineIsWrittenAtOnceWithTheLinesBeforeIt()
    {
        system.Initialize(folder.Config());
        system.Log("before", LogLevel.Info);
        // Two lines are far below the limit of ten. The Error level alone wakes the flush, and the
        // earlier line goes out first.
        system.Log("it broke", LogLevel.Error);

        string[] lines = LinesOnceThereAre(2);
        Assert.EndsWith(" | I | before", lines[0]);
        Assert.EndsWith(" | E | it broke", lines[1]);
        Assert.Equal(0, system.AutoSaveTurns);
    }

    [Fact]
    public void WithoutAnAutosaveIntervalEveryLineIsWrittenAtOnceAndNoLoopRuns()
    {
        system.Initialize(folder.Config(autoSave: TimeSpan.Zero));
        system.Log("one", LogLevel.Info);
        // Read without polling, since the write is done by the time Log returns.
        Assert.Single(CurrentLines());
        Assert.Equal(0, autoSave.Pending);
    }

    [Fact]
    public void TheLoopFlushesPendingLinesOnAPoolThreadEachTurnAndStopsAfterTerminate()
    {
        system.Initialize(folder.Config());
        int testThread = Environment.CurrentManagedThreadId;
        var flushThreads = new List<int>();
        system.LogListener += _ => { lock (flushThreads) flushThreads.Add(Environment.CurrentManagedThreadId); };

        system.Log("a", LogLevel.Info);
        system.Log("b", LogLevel.Info);
        Assert.Empty(CurrentLines());

        autoSave.Fire();
        Assert.True(SpinWait.SpinUntil(() => system.AutoSaveTurns == 1, TimeSpan.FromSeconds(10)));
        // A line splits into stamp, letter and message, so index 2 is the message.
        Assert.Equal(new[] { "a", "b" }, CurrentLines().Select(l => l.Split(" | ")[2]));
        Assert.DoesNotContain(testThread, flushThreads);
        // Fire took the first wait out, so one pending wait means that the loop has come round and
        // asked for the next.
        Assert.Equal(1, autoSave.Pending);

        // After Terminate the loop still flushes once, at the end of its current wait, and then ends.
        system.Log("c", LogLevel.Warn);
        system.Terminate();
        autoSave.Fire();
        Assert.True(SpinWait.SpinUntil(() => system.AutoSaveTurns == 2, TimeSpan.FromSeconds(10)));
        // The third line is "c", and the absence of a new wait shows that the loop did not go
        // round again.
        Assert.Equal(3, CurrentLines().Length);
        Assert.Equal(0, autoSave.Pending);
    }

    [Theory]
    [InlineData(LogType.Log, false)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Assert, false)]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Exception, true)]
    public void EngineErrorsAndExceptionsBecomeErrorLinesWithTheirStackTrace(LogType type, bool logged)
    {
        system.Initialize(folder.Config(autoSave: TimeSpan.Zero, nativeLogs: true));
        // The configuration has already asked for the hook. Each message still appears once below,
        // so a repeated call must not register it twice.
        system.EnableNativeLogs();
        folder.Console.Raise("it broke", "at Frame()", type);
        folder.Console.Raise("no trace", "", type);

        string text = system.ReadLogs()!;
        if (!logged)
        {
            Assert.Equal("", text);
            return;
        }
        string stamp = Local(LogTestFolder.Start);
        // A trace follows its message on a line of its own, and an empty trace adds none. The
        // clock stands still, so both stamps are equal.
        Assert.Equal($"{stamp} | E | it broke\nat Frame()\n{stamp} | E | no trace\n", text);
    }

    [Fact]
    public void OffADeviceTheEngineHookIsNeverRegistered()
    {
        onDevice = false;
        system.Initialize(folder.Config(autoSave: TimeSpan.Zero, nativeLogs: true));
        // Neither the configuration nor this direct call may get past the device check.
        system.EnableNativeLogs();
        folder.Console.Raise("it broke", "at Frame()", LogType.Exception);
        Assert.Equal("", system.ReadLogs());
    }

    [Fact]
    public void ConsoleCopiesArePlainMessagesAndAreNotCapturedAgain()
    {
        system.Initialize(folder.Config(autoSave: TimeSpan.Zero, console: true, nativeLogs: true));
        system.Log("visible", LogLevel.Error);
        // The Error line is copied as LogType.Log. Copied as an error, it would be caught by the
        // hook and logged again, and the file would hold more than one line.
        Assert.Contains(("visible", LogType.Log), folder.ConsoleMessages);
        Assert.Single(CurrentLines());
    }

    [Fact]
    public void AFailingWriteIsReportedAsAnErrorLineThatTheNextFlushTriesWithoutDeadlock()
    {
        // The folder does not exist: opening fails (before the hook is on), then every write fails.
        string missing = System.IO.Path.Combine(folder.Path, "gone");
        // With a limit of one entry, each Log call of the test wakes a flush.
        system.Initialize(folder.Config(path: missing, maxEntryCount: 1, nativeLogs: true));
        Assert.StartsWith("Cannot create streamWriter: ", folder.ConsoleErrors()[0]);
        // Errors from opening are set aside here, so the later counts hold flush errors only.
        int errorsAtStart = folder.ConsoleErrors().Length;

        var flushed = new List<string>();
        system.LogListener += line => { lock (flushed) flushed.Add(line); };
        int Flushed() { lock (flushed) return flushed.Count; }
        WithinDeadlockGuard(() =>
        {
            system.Log("first", LogLevel.Info);
            // Waiting for the first flush keeps "second" out of it. The next flush hands over two
            // lines, the Error line and "second", which makes three.
            Assert.True(SpinWait.SpinUntil(() => Flushed() == 1, TimeSpan.FromSeconds(10)));
            system.Log("second", LogLevel.Info);
            Assert.True(SpinWait.SpinUntil(() => Flushed() == 3, TimeSpan.FromSeconds(10)));
        });

        // "first" failed; its console error came back as an Error line, only buffered on the flushing
        // thread (which wakes no flush for it), and was handed to the next flush together with "second".
        Assert.Equal(3, Flushed());
        Assert.EndsWith(" | I | first", flushed[0]);
        Assert.Contains(" | E | Cannot flush streamWriter: ", flushed[1]);
        Assert.EndsWith(" | I | second", flushed[2]);
        // One error for each failed line: one in the first flush and two in the second.
        Assert.Equal(3, folder.ConsoleErrors().Length - errorsAtStart);
        Assert.All(folder.ConsoleErrors().Skip(errorsAtStart), e => Assert.StartsWith("Cannot flush streamWriter: ", e));
    }

    [Fact]
    public void ALoggingThreadNeverWaitsForAFlushHeldUpByTheDiskAndFailedWritesDoNotDeadlock()
    {
        string missing = System.IO.Path.Combine(folder.Path, "gone");
        system.Initialize(folder.Config(path: missing, nativeLogs: true));
        int errorsAtStart = folder.ConsoleErrors().Length;
        using var holdLoopFlush = new ManualResetEventSlim(false);
        using var loopFlushing = new ManualResetEventSlim(false);
        var flushedOn = new List<(string Line, int Thread)>();
        system.LogListener += line =>
        {
            lock (flushedOn) flushedOn.Add((line, Environment.CurrentManagedThreadId));
            if (line.EndsWith(" | I | early", StringComparison.Ordinal))
            {
                loopFlushing.Set();
                // The hold lasts up to 20 seconds, longer than the ten the logging thread gets, so
                // a logger that waited for this flush would fail the join.
                holdLoopFlush.Wait(TimeSpan.FromSeconds(20));
            }
        };

        system.Log("early", LogLevel.Info);
        // One Info line is below the limit, so it takes a turn of the loop to flush it, and that
        // is the flush to be held.
        autoSave.Fire();
        Assert.True(loopFlushing.Wait(TimeSpan.FromSeconds(10)));

        // The loop's flush holds the section, and the failed write of "early" left one Error line pending.
        // Nine more lines fill the buffer: the flush they wake waits behind the loop's, the caller does not,
        // and its failed writes raise engine errors once more on the flushing thread.
        int mainThread = -1;
        var main = new Thread(() =>
        {
            mainThread = Environment.CurrentManagedThreadId;
            for (int i = 0; i < 9; i++) system.Log("main " + i, LogLevel.Info);
        }) { IsBackground = true };
        main.Start();
        Assert.True(main.Join(TimeSpan.FromSeconds(10)), "the logging thread waited for the held flush");
        holdLoopFlush.Set();
        Assert.True(SpinWait.SpinUntil(() => system.AutoSaveTurns == 1, TimeSpan.FromSeconds(10)));
        int MainLines() { lock (flushedOn) return flushedOn.Count(f => f.Line.Contains(" | I | main ", StringComparison.Ordinal)); }
        Assert.True(SpinWait.SpinUntil(() => MainLines() == 9, TimeSpan.FromSeconds(10)), "deadlocked");

        lock (flushedOn)
            Assert.All(flushedOn.Where(f => f.Line.Contains(" | I | main ", StringComparison.Ordinal)), f => Assert.NotEqual(mainThread, f.Thread));
        // Eleven failed writes: "early" in the loop's flush, then its Error line and the nine main
        // lines in the next one.
        Assert.True(SpinWait.SpinUntil(() => folder.ConsoleErrors().Length - errorsAtStart == 11, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void LinesFromSeveralThreadsAllArriveEachThreadsInOrder()
    {
        // CurrentLines reads one file only, so the size limit is lifted to keep a change of file
        // from taking lines out of the count.
        system.Initialize(folder.Config(maxFileSize: long.MaxValue));
        const int threads = 4, perThread = 500;
        using var stop = new CancellationTokenSource();
        // Fires turn after turn, so that the loop's flushes compete with those woken by a full
        // buffer.
        var loopDriver = new Thread(() =>
        {
            while (!stop.IsCancellationRequested) autoSave.Fire();
        }) { IsBackground = true };
        loopDriver.Start();

        var writers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++) system.Log($"{t}:{i}", LogLevel.Info);
        })).ToList();
        writers.ForEach(w => w.Start());
        writers.ForEach(w => Assert.True(w.Join(TimeSpan.FromSeconds(30)), "deadlocked"));
        // The driver may be inside Fire, which needs the loop to ask for one more wait, so it is
        // joined while the system still runs.
        stop.Cancel();
        Assert.True(loopDriver.Join(TimeSpan.FromSeconds(20)));
        // Fewer than ten lines may be left in the buffer when the writers end; without this flush
        // the count could fall short.
        Assert.True(FlushNow(system));

        // A message such as "2:17" becomes the numbers 2 and 17, the thread and the position
        // within it.
        var seen = CurrentLines().Select(l => l.Split(" | ")[2].Split(':').Select(int.Parse).ToArray()).ToList();
        Assert.Equal(threads * perThread, seen.Count);
        // GroupBy keeps file order inside a group, so comparing with 0 to 499 finds lost, doubled
        // and swapped lines.
        foreach (var group in seen.GroupBy(s => s[0]))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(s => s[1]));
    }

    [Fact]
    public void ReadBackWhileOtherThreadsWriteSeesOnlyWholeLines()
    {
        // A zero interval has lines written one by one as they are logged, so reads and writes
        // meet often.
        system.Initialize(folder.Config(autoSave: TimeSpan.Zero, maxFileSize: long.MaxValue));
        var writer = new Thread(() =>
        {
            for (int i = 0; i < 2000; i++) system.Log("written " + i, LogLevel.Info);
        });
        writer.Start();
        var reads = new List<string>();
        while (writer.IsAlive) reads.Add(system.ReadLogs()!);
        writer.Join();
        // This read comes after the join, so it must hold the full 2000 lines, whatever the
        // earlier ones caught.
        reads.Add(system.ReadLogs()!);

        // An empty text is a read before the first line was written; any other must stop at a line
        // end.
        foreach (string text in reads)
            Assert.True(text.Length == 0 || text.EndsWith('\n'), "a read-back saw half a line");
        string[] last = reads[^1].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // On failure the message lists the lines that are not the writer's own.
        Assert.True(2000 == last.Length, string.Join("\n", last.Where(l => !l.Contains(" | I | written ", StringComparison.Ordinal))));
    }
}
