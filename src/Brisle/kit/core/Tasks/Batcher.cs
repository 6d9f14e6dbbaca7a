using System.Runtime.ExceptionServices;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;

namespace Welkor.Core.Tasks;

/// <summary>
/// Collects jobs in a bounded queue and hands them in batches to a runner, on the beats of a heartbeat: a batch
/// goes out when enough jobs wait or the interval has passed, with a bound on batches out at once and with
/// counted or uncounted retries. Everything runs on the heartbeat's thread; there is no lock.
/// </summary>
/// <remarks>
/// Tracking data stands on this queue, so owner code that throws (a batch or drop handler, the runner) must not
/// lose jobs or wedge the batcher: unsent jobs go back in front, the re-entry guard is always cleared, a
/// throwing runner counts as an uncounted retry, and a runner's callback counts only once.
/// </remarks>
public class Batcher<TJob> : IDisposable
{
    private readonly BatcherSettings? settings;
    private readonly IHeartBeat? heartBeat;
    private readonly RunJobRetryTypeDelegate<TJob>? runJob;
    private Queue<QueuedJob> queuedJobs = new();
    private int numRunning;
    private bool disposed;
    private bool updating;

    public Batcher(IHeartBeat heartBeat, RunJobRetryTypeDelegate<TJob> runJob, BatcherSettings? settings)
    {
        if (!Preconditions.NotNull(heartBeat, "heartBeat") || !Preconditions.NotNull(runJob, "runJob")) return;
        TimeOfLastBatch = TimeUtil.Epoch;
        this.settings = settings ?? new BatcherSettings(64000, 16, 2000, 5f, 3);
        this.heartBeat = heartBeat;
        this.runJob = runJob;
        heartBeat.HeartBeat += OnHeartBeat;
    }

    public Batcher(IHeartBeat heartBeat, RunJobDelegate<TJob> runJob, BatcherSettings? settings)
        : this(heartBeat, runJob == null ? null! : (jobs, callback) => runJob(jobs, () => callback(BatchRetryType.None)), settings)
    {
    }

    public Batcher(IHeartBeat heartBeat, RunJobRetryDelegate<TJob> runJob, BatcherSettings? settings)
        : this(heartBeat, runJob == null ? null! : (jobs, callback) =>
            runJob(jobs, retry => callback(retry ? BatchRetryType.CountedRetry : BatchRetryType.None)), settings)
    {
    }

    public event EventHandler<JobDroppedEventArgs<TJob>>? OnJobDropped;

    public event EventHandler<JobBatchEventArgs<TJob>>? OnBeforeBatch;

    public bool IsPaused { get; private set; }

    public DateTime TimeOfLastBatch { get; private set; } = TimeUtil.Epoch;

    public int MaxQueuedJobs
    {
        get => Usable ? settings!.MaxQueuedJobs : 0;
        set { if (Usable && Preconditions.True(value > 0, "value > 0")) settings!.MaxQueuedJobs = value; }
    }

    public int MaxConcurrentBatches
    {
        get => Usable ? settings!.MaxConcurrentBatches : 0;
        set { if (Usable && Preconditions.True(value > 0, "value > 0")) settings!.MaxConcurrentBatches = value; }
    }

    public int MaxBatchSize
    {
        get => Usable ? settings!.MaxBatchSize : 0;
        set { if (Usable && Preconditions.True(value > 0, "value > 0")) settings!.MaxBatchSize = value; }
    }

    public int MaxRetries
    {
        get => Usable ? settings!.MaxRetries : 0;
        set { if (Usable && Preconditions.True(value >= 0, "value >= 0")) settings!.MaxRetries = value; }
    }

    public TimeSpan IntervalTimeSpan
    {
        get => Usable ? settings!.IntervalTimeSpan : TimeSpan.Zero;
        set { if (Usable && Preconditions.True(value >= TimeSpan.Zero, "value >= TimeSpan.Zero")) settings!.IntervalTimeSpan = value; }
    }

    public float Interval
    {
        get => (float)IntervalTimeSpan.TotalSeconds;
        set => IntervalTimeSpan = KitTimers.FromSeconds(value);
    }

    public int QueuedJobs => Usable ? queuedJobs.Count : 0;

    /// <summary>Batches running, handed to the runner and not yet reported back.</summary>
    internal int RunningBatches => numRunning;

    // An unconfigured batcher (missing heartbeat or runner) is as inert as a disposed one.
    private bool Usable => !disposed && settings != null;

    public void Add(TJob job)
    {
        if (!Usable) return;
        Enqueue(new QueuedJob(job));
    }

    public void Add(IEnumerable<TJob> jobs)
    {
        if (!Usable || !Preconditions.NotNull(jobs, "jobs")) return;
        foreach (TJob job in jobs) Add(job);
    }

    /// <summary>Sends what is queued now, paused or not.</summary>
    public void SendBatchImmediately()
    {
        if (!Usable) return;
        TimeOfLastBatch = TimeUtil.Epoch;
        ProcessQueue(ignorePause: true);
    }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>Takes batches out of the queue without running or counting them.</summary>
    public IEnumerable<IEnumerable<TJob>> DrainBatches()
    {
        if (!Usable) yield break;
        while (queuedJobs.Count > 0 && numRunning < settings!.MaxConcurrentBatches)
        {
            List<QueuedJob> batch = Take(queuedJobs, settings.MaxBatchSize);
            yield return batch.Select(j => j.Job).ToList();
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed) return;
        if (disposing && heartBeat != null) heartBeat.HeartBeat -= OnHeartBeat;
        disposed = true;
    }

    private void OnHeartBeat()
    {
        if (Usable && !IsPaused) ProcessQueue(ignorePause: false);
    }

    private void ProcessQueue(bool ignorePause)
    {
        if (updating) return;
        updating = true;
        DateTime now = TimeUtil.CurrentDateTime();
        Queue<QueuedJob>? detached = null;
        bool prepared = false;
        try
        {
            BatcherSettings s = settings!;
            if (queuedJobs.Count == 0 || numRunning >= s.MaxConcurrentBatches) return;
            if (queuedJobs.Count < s.MaxBatchSize && now - TimeOfLastBatch < s.IntervalTimeSpan) return;

            // Jobs added while batches are prepared (re-queued retries too) land in the fresh queue.
            detached = queuedJobs;
            queuedJobs = new Queue<QueuedJob>();
            while (detached.Count > 0)
            {
                if (numRunning >= s.MaxConcurrentBatches || (IsPaused && !ignorePause)) break;
                List<QueuedJob> batch = Take(detached, Math.Max(1, s.MaxBatchSize));
                prepared = true;
                List<QueuedJob> kept = WithoutCanceled(batch, detached);
                if (kept.Count > 0) RunBatch(kept);
            }
        }
        finally
        {
            if (prepared) TimeOfLastBatch = now;
            if (detached != null)
            {
                // What was not sent keeps its place in front of jobs added meanwhile.
                foreach (QueuedJob job in queuedJobs) detached.Enqueue(job);
                queuedJobs = detached;
            }
            updating = false;
        }
    }

    /// <summary>
    /// Lets the batch handlers cancel jobs and drops the canceled ones. When a handler throws, the jobs of the
    /// batch not yet dropped go back to the front of <paramref name="detached"/> before the error moves on.
    /// </summary>
    private List<QueuedJob> WithoutCanceled(List<QueuedJob> batch, Queue<QueuedJob> detached)
    {
        EventHandler<JobBatchEventArgs<TJob>>? handlers = OnBeforeBatch;
        if (handlers == null) return batch;
        var kept = new List<QueuedJob>(batch.Count);
        int next = 0;
        try
        {
            List<CancelableJob<TJob>> offered = batch.Select(j => new CancelableJob<TJob>(j.Job)).ToList();
            handlers(this, new JobBatchEventArgs<TJob>(offered));
            for (int i = 0; i < batch.Count; i++)
            {
                next = i + 1;
                if (offered[i].IsCanceled) RaiseDropped(batch[i].Job, JobDroppedCause.Canceled, offered[i].CancelReason);
                else kept.Add(batch[i]);
            }
            return kept;
        }
        catch
        {
            PutInFront(detached, kept.Concat(batch.Skip(next)));
            throw;
        }
    }

    private void RunBatch(List<QueuedJob> batch)
    {
        bool reported = false;
        void Report(BatchRetryType retry)
        {
            // A runner that reports twice must not push the running count below zero.
            if (reported) return;
            reported = true;
            try
            {
                Requeue(batch, retry);
            }
            finally
            {
                numRunning--;
            }
        }

        try
        {
            runJob!(batch.Select(j => j.Job).ToList(), Report);
        }
        catch
        {
            if (reported)
            {
                // It reported before throwing: that report stands and already lowered the count.
                numRunning++;
            }
            else
            {
                reported = true;
                Requeue(batch, BatchRetryType.UncountedRetry);
            }
            throw;
        }
        numRunning++;
    }

    private void Requeue(List<QueuedJob> batch, BatchRetryType retry)
    {
        if (retry == BatchRetryType.None || disposed) return;
        ExceptionDispatchInfo? firstError = null;
        foreach (QueuedJob job in batch)
        {
            try
            {
                if (retry == BatchRetryType.UncountedRetry)
                {
                    Enqueue(job);
                }
                else if (job.Retries >= settings!.MaxRetries)
                {
                    RaiseDropped(job.Job, JobDroppedCause.MaxRetriesReached, null);
                }
                else
                {
                    job.Retries++;
                    Enqueue(job);
                }
            }
            catch (Exception e)
            {
                // A throwing drop handler must not cost the rest of the batch its retry.
                firstError ??= ExceptionDispatchInfo.Capture(e);
            }
        }
        firstError?.Throw();
    }

    /// <summary>
    /// Appends a job; a full queue first drops its oldest jobs, each reported as it leaves, so the newest are
    /// kept. The new job is appended even when a drop handler throws.
    /// </summary>
    private void Enqueue(QueuedJob job)
    {
        try
        {
            while (queuedJobs.Count > 0 && queuedJobs.Count >= settings!.MaxQueuedJobs)
                RaiseDropped(queuedJobs.Dequeue().Job, JobDroppedCause.QueueSizeExceeded, null);
        }
        finally
        {
            queuedJobs.Enqueue(job);
        }
    }

    private void RaiseDropped(TJob job, JobDroppedCause cause, string? reason) =>
        OnJobDropped?.Invoke(this, new JobDroppedEventArgs<TJob>(job, cause, reason));

    private static List<QueuedJob> Take(Queue<QueuedJob> queue, int count)
    {
        var batch = new List<QueuedJob>(Math.Min(count, queue.Count));
        while (batch.Count < count && queue.Count > 0) batch.Add(queue.Dequeue());
        return batch;
    }

    private static void PutInFront(Queue<QueuedJob> queue, IEnumerable<QueuedJob> front)
    {
        var rest = queue.ToArray();
        queue.Clear();
        foreach (QueuedJob job in front) queue.Enqueue(job);
        foreach (QueuedJob job in rest) queue.Enqueue(job);
    }

    private sealed class QueuedJob(TJob job)
    {
        public TJob Job { get; } = job;

        public int Retries { get; set; }
    }
}
