/*
 * Gives tests a job storage without files: init, store, begin and end each append a line to one
 * shared list, so their order relative to each other can be checked.
 */
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Log;

/// <summary>A job storage that records its calls in order ("store x", "begin 0", "end 0") and hands back <see cref="ToLoad"/> at Init.</summary>
internal sealed class RecordingJobStorage : IBatchedJobStorage<LogEntry>
{
    public readonly List<string> Calls = new();
    public readonly List<LogEntry> ToLoad = new();
    private int batchId;

    public event EventHandler<JobEventArgs<LogEntry>>? OnJobLoaded;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Keeps the store lines in call order and cuts the six characters of "store " from each.
    /// </summary>
    public List<string> Stored => Calls.Where(c => c.StartsWith("store ")).Select(c => c[6..]).ToList();

    public void Init()
    {
        Calls.Add("init");
        // The entries are raised synchronously, so a handler has to be attached before Init to
        // hear them.
        foreach (LogEntry entry in ToLoad) OnJobLoaded?.Invoke(this, new JobEventArgs<LogEntry>(entry));
    }

    public void Store(LogEntry job) => Calls.Add("store " + job.Entry!["m"]);

    public int BeginBatch()
    {
        Calls.Add("begin " + batchId);
        return batchId++;
    }

    public void EndBatch(int id) => Calls.Add("end " + id);

    public void Dispose() => IsDisposed = true;
}
