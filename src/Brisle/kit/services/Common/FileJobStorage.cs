using System.Text;
using Brisle.Platform.Engine;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;

namespace Welkor.Wdk.Services.Common;

/// <summary>
/// A job queue kept as one text file per batch, <c>path/fileName{id}.txt</c>: UTF-8 without a byte-order mark,
/// one serialized job per line, each line ended by "\n" and flushed as it is written, in the order of
/// <see cref="Store"/>. Batch ids run from 0 to <see cref="BatcherSettings.MaxConcurrentBatches"/> inclusive and
/// wrap; a file that comes round again is truncated. At <see cref="Init"/> every file whose name starts with
/// <c>fileName</c> is read back (its last <see cref="BatcherSettings.MaxQueuedJobs"/> lines), its jobs handed to
/// the main thread, and deleted, before batch file 0 is opened.
/// </summary>
/// <remarks>
/// All file work runs on one serial worker, so the main thread only queues and never waits for the disk
/// (unless <see cref="IoCapacity"/> actions are pending). One storage per job type and folder: a second one
/// disposes the first. While live, the storage is on its host's list of waits at quit, so that jobs stored by
/// the quit calls reach the disk before the process ends.
/// </remarks>
public class FileJobStorage<TJob> : IBatchedJobStorage<TJob>
{
    /// <summary>Actions the I/O worker holds before <see cref="Store"/> waits.</summary>
    public const int IoCapacity = 1000;

    private static readonly object lockObj = new();
    private static readonly Dictionary<string, FileJobStorage<TJob>> instances = new();
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string jobPath = string.Empty;
    private readonly ThreadDispatcherBase? mainThreadDispatcher;
    private readonly SingleThreadDispatcher? fileIODispatcher;
    private readonly BatcherSettings? batcherSettings;
    private readonly IJobSerializer<TJob>? serializer;
    private readonly string path = string.Empty;
    private readonly string fileName = string.Empty;
    private readonly IDisposable? shutdownWait;
    private FileStream? currentFileStream;
    private StreamWriter? currentStreamWriter;
    private bool disableCallsForBatch;
    private int queued;
    private volatile bool disposed;
    private int currentBatchId;
    private bool initialized;

    public FileJobStorage(IThreadDispatcher mainThreadDispatcher, string jobPath, string path, string fileName,
        BatcherSettings batcherSettings, IJobSerializer<TJob> serializer)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(mainThreadDispatcher, "mainThreadDispatcher");
        checks.True(!string.IsNullOrEmpty(path), "!string.IsNullOrEmpty(path)");
        checks.True(!string.IsNullOrEmpty(fileName), "!string.IsNullOrEmpty(fileName)");
        checks.NotNull(batcherSettings, "batcherSettings");
        checks.NotNull(serializer, "serializer");
        if (!checks.IsSuccessful) return;

        this.jobPath = jobPath ?? string.Empty;
        this.mainThreadDispatcher = new ThreadDispatcherAdapter(mainThreadDispatcher);
        this.batcherSettings = batcherSettings;
        this.serializer = serializer;
        this.fileName = fileName;
        this.path = Path.Combine(path, this.jobPath);
        fileIODispatcher = new SingleThreadDispatcher(IoCapacity);
        lock (lockObj)
        {
            if (instances.TryGetValue(this.path, out FileJobStorage<TJob>? previous)) previous.Dispose();
            instances[this.path] = this;
        }
        if (Host.IsSet) shutdownWait = ShutdownWaits.Of(Host.Current).Join(fileIODispatcher.WaitToFinish);
    }

    public event EventHandler<JobEventArgs<TJob>>? OnJobLoaded;

    public bool IsDisposed => disposed;

    /// <summary>Jobs handed to the I/O worker and not yet written.</summary>
    public int QueuedCount => Volatile.Read(ref queued);

    private bool Configured => fileIODispatcher != null;

    public void Init()
    {
        if (!Configured || !Preconditions.True(!initialized && !disposed, "!initialized && !disposed")) return;
        initialized = true;
        fileIODispatcher!.Invoke(ReloadStoredJobs);
        fileIODispatcher.Invoke(() => OpenBatchFile(0));
    }

    public void Store(TJob job)
    {
        if (!Configured) return;
        // The check must not call a method of the job: a null job has none.
        if (!Preconditions.True(!StoredJobLine.IsEmpty(job), "!jobCall.Equals(default(TJob))")) return;
        if (!Preconditions.True(initialized && !disposed, "initialized && !disposed")) return;
        // Serialized here, on the caller's thread: the job may change after this call (a send stamps its batch), and
        // the line must show it as it was stored.
        string line;
        try
        {
            line = serializer!.Serialize(job);
        }
        catch (Exception)
        {
            // The owner's serializer failing on one job loses that job only, not the rest of the batch.
            return;
        }
        Interlocked.Increment(ref queued);
        fileIODispatcher!.Invoke(() => WriteLine(line));
    }

    public int BeginBatch()
    {
        if (!Configured || !Preconditions.True(initialized && !disposed, "initialized && !disposed")) return 0;
        int old = currentBatchId;
        int next = old + 1 > batcherSettings!.MaxConcurrentBatches ? 0 : old + 1;
        currentBatchId = next;
        fileIODispatcher!.Invoke(() =>
        {
            CloseWriter();
            OpenBatchFile(next);
        });
        return old;
    }

    public void EndBatch(int batchId)
    {
        if (!Configured || !Preconditions.True(initialized && !disposed, "initialized && !disposed")) return;
        fileIODispatcher!.Invoke(() => DeleteQuietly(BatchFilePath(batchId)));
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (!disposing || !Configured) return;
        // Disposing the worker waits for the writes queued before it, so no stored job is dropped here.
        fileIODispatcher!.Dispose();
        CloseWriter();
        lock (lockObj)
        {
            if (instances.TryGetValue(path, out FileJobStorage<TJob>? registered) && registered == this) instances.Remove(path);
        }
        shutdownWait?.Dispose();
    }

    private string BatchFilePath(int batchId) => Path.Combine(path, fileName + batchId + ".txt");

    // ---- On the I/O worker ----

    private void ReloadStoredJobs()
    {
        if (!Preconditions.True(path.EndsWith(jobPath, StringComparison.Ordinal), "path.EndsWith(jobPath)")) return;
        string[] files;
        try
        {
            if (!Directory.Exists(path)) return;
            files = Directory.GetFiles(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        int keep = Math.Max(0, batcherSettings!.MaxQueuedJobs);
        foreach (string file in files)
        {
            // The file's own name: a folder on the way whose name starts with the prefix must not count.
            if (!Path.GetFileName(file).StartsWith(fileName, StringComparison.Ordinal)) continue;
            Queue<string>? lines = ReadLastLines(file, keep);
            if (lines == null) continue;
            foreach (string line in lines)
            {
                if (!StoredJobLine.TryRead(serializer!, line, out TJob job)) continue;
                mainThreadDispatcher!.Invoke(() => RaiseJobLoaded(job));
            }
            DeleteQuietly(file);
        }
    }

    // Null when the file cannot be read: it is left for the next start.
    private static Queue<string>? ReadLastLines(string file, int keep)
    {
        var lines = new Queue<string>();
        try
        {
            using var reader = new StreamReader(file, Utf8NoBom, detectEncodingFromByteOrderMarks: false);
            while (reader.ReadLine() is { } line)
            {
                if (keep == 0) continue;
                if (lines.Count == keep) lines.Dequeue();
                lines.Enqueue(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return lines;
    }

    private void RaiseJobLoaded(TJob job) => OnJobLoaded?.Invoke(this, new JobEventArgs<TJob>(job));

    private void OpenBatchFile(int batchId)
    {
        try
        {
            Directory.CreateDirectory(path);
            // Unbuffered below the writer, so that each flushed line is handed to the system at once.
            currentFileStream = new FileStream(BatchFilePath(batchId), FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            currentStreamWriter = new StreamWriter(currentFileStream, Utf8NoBom) { NewLine = "\n", AutoFlush = true };
            disableCallsForBatch = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CloseWriter();
            disableCallsForBatch = true;
        }
    }

    private void WriteLine(string line)
    {
        try
        {
            if (disableCallsForBatch || currentStreamWriter == null) return;
            try
            {
                currentStreamWriter.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                disableCallsForBatch = true;
                mainThreadDispatcher!.Invoke(static () => { });
            }
        }
        finally
        {
            Interlocked.Decrement(ref queued);
        }
    }

    private void CloseWriter()
    {
        StreamWriter? writer = currentStreamWriter;
        FileStream? stream = currentFileStream;
        currentStreamWriter = null;
        currentFileStream = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception)
        {
            // A failing close loses nothing that the flush after each line had not already handed over.
        }
        try
        {
            stream?.Dispose();
        }
        catch (Exception)
        {
        }
    }

    private static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
