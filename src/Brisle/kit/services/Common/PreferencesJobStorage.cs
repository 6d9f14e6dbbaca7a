using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Core.WLogger;

namespace Welkor.Wdk.Services.Common;

/// <summary>
/// A job queue kept in the preference store, one entry per batch: prefix + id holds the batch's serialized
/// jobs joined by "\n", oldest first, at most <see cref="MaxCallsPerBatch"/> of them; prefix + id + "-cnt" counts
/// the jobs stored into the batch since it started (on past the cap); prefix + "MaxBatchId" is the highest id
/// that ever held a job and bounds the reload. Everything runs on the caller's thread.
/// </summary>
public class PreferencesJobStorage<TJob> : IBatchedJobStorage<TJob>
{
    /// <summary>Jobs kept per batch string.</summary>
    public const int DefaultMaxCallsPerBatch = 100;

    private readonly PreferencesBase? prefs;
    private readonly BatcherSettings? batcherSettings;
    private readonly string prefsPrefix = string.Empty;
    private readonly IJobSerializer<TJob>? serializer;
    private int currentBatchId;
    private bool initialized;
    private bool disposed;

    public PreferencesJobStorage(PreferencesBase prefs, BatcherSettings batcherSettings, string prefsPrefix, IJobSerializer<TJob> serializer)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(prefs, "prefs");
        checks.NotNull(batcherSettings, "batcherSettings");
        checks.NotNull(prefsPrefix, "prefsPrefix");
        checks.NotNull(serializer, "serializer");
        if (!checks.IsSuccessful) return;
        this.prefs = prefs;
        this.batcherSettings = batcherSettings;
        this.prefsPrefix = prefsPrefix;
        this.serializer = serializer;
        currentBatchId = 0;
        PrefsMaxBatchIdKey = prefsPrefix + "MaxBatchId";
        MaxCallsPerBatch = DefaultMaxCallsPerBatch;
        SavePreferences = true;
    }

    public event EventHandler<JobEventArgs<TJob>>? OnJobLoaded;

    public bool IsDisposed => disposed;

    public string PrefsMaxBatchIdKey { get; } = string.Empty;

    public int MaxCallsPerBatch { get; set; }

    /// <summary>Whether the store is saved after each change.</summary>
    public bool SavePreferences { get; set; }

    private bool Configured => prefs != null;

    public string GetBatchKey(int batchId) => string.Format("{0}{1}", prefsPrefix, batchId);

    public string GetBatchCountKey(int batchId) => string.Format("{0}{1}-cnt", prefsPrefix, batchId);

    public void Init()
    {
        if (!Configured) return;
        if (!Preconditions.True(!initialized && !disposed, "!initialized && !disposed")) return;
        EventHandler<JobEventArgs<TJob>>? handlers = OnJobLoaded;
        if (!Preconditions.NotNull(handlers, "OnJobLoaded")) return;
        initialized = true;
        int maxBatchId = prefs!.HasKey(PrefsMaxBatchIdKey) ? prefs.GetInt(PrefsMaxBatchIdKey) : batcherSettings!.MaxConcurrentBatches;
        for (int batchId = 0; batchId <= maxBatchId; batchId++)
        {
            if (!prefs.HasKey(GetBatchKey(batchId)) && !prefs.HasKey(GetBatchCountKey(batchId))) continue;
            string stored = prefs.GetString(GetBatchKey(batchId));
            // The batch is cleared before its jobs go out: an owner that stores each reloaded job again (into
            // batch 0) must not have them deleted afterwards.
            DeleteBatch(batchId);
            if (string.IsNullOrEmpty(stored)) continue;
            foreach (string piece in stored.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!StoredJobLine.TryRead(serializer!, piece, out TJob job)) continue;
                // The keys are already gone, so a throwing subscriber must not cost the jobs after it.
                EventsUtil.SafeInvoke(OnJobLoaded, Log<PreferencesJobStorageLog>.Instance, this, new JobEventArgs<TJob>(job));
            }
        }
    }

    public void Store(TJob job)
    {
        if (!Configured) return;
        // The check must not call a method of the job: a null job has none.
        if (!Preconditions.True(!StoredJobLine.IsEmpty(job), "!job.Equals(default(TJob))")) return;
        if (!Preconditions.True(initialized && !disposed, "Store: initialized && !disposed")) return;
        try
        {
            string countKey = GetBatchCountKey(currentBatchId);
            string batchKey = GetBatchKey(currentBatchId);
            int count = prefs!.GetInt(countKey, 0);
            string text = serializer!.Serialize(job);
            string batch;
            if (count <= 0) batch = text;
            else if (count < MaxCallsPerBatch) batch = prefs.GetString(batchKey) + "\n" + text;
            else
            {
                string old = prefs.GetString(batchKey);
                int firstBreak = old.IndexOf('\n');
                batch = firstBreak < 0 ? text : old[(firstBreak + 1)..] + "\n" + text;
            }
            prefs.SetString(batchKey, batch);
            prefs.SetInt(countKey, count + 1);
            if (prefs.GetInt(PrefsMaxBatchIdKey, -1) < currentBatchId) prefs.SetInt(PrefsMaxBatchIdKey, currentBatchId);
            if (SavePreferences) prefs.Save();
        }
        catch (Exception)
        {
            // The job stays with the owner's batcher in memory; only its copy in the store is lost.
        }
    }

    public int BeginBatch()
    {
        if (!Configured || !Preconditions.True(initialized && !disposed, "BeginBatch: initialized && !disposed")) return 0;
        int old = currentBatchId;
        currentBatchId = old + 1 > batcherSettings!.MaxConcurrentBatches ? 0 : old + 1;
        try
        {
            prefs!.DeleteKey(GetBatchCountKey(currentBatchId));
        }
        catch (Exception)
        {
        }
        return old;
    }

    public void EndBatch(int batchId)
    {
        if (!Configured || !Preconditions.True(initialized && !disposed, "EndBatch: initialized && !disposed")) return;
        DeleteBatch(batchId);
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
        if (!disposing || !Configured || !SavePreferences) return;
        try
        {
            prefs!.Save();
        }
        catch (Exception)
        {
        }
    }

    private void DeleteBatch(int batchId)
    {
        try
        {
            prefs!.DeleteKey(GetBatchKey(batchId));
            prefs.DeleteKey(GetBatchCountKey(batchId));
            if (SavePreferences) prefs.Save();
        }
        catch (Exception)
        {
            // A store that cannot delete or save keeps the batch; it reloads again at the next start.
        }
    }
}
