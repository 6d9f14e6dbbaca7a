/*
 * Exercises a job queue kept in a preference store, where each batch is one newline-separated text
 * under the prefix plus its id, next to a count and the highest batch id. Storing and reloading
 * happen within the call itself, so no engine or waiting is needed. Init raises OnJobLoaded for
 * what an earlier storage left, which is why NewStorage subscribes before returning. Most tests
 * share one in-memory store, and a second storage on it plays the part of the next run.
 */
using Brisle.Platform.Engine;
using Welkor.Core.EngineUtil;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.kit.services.Common;

public sealed class PreferencesJobStorageTests
{
    private const string Prefix = "Q-";

    private sealed class TextJobs : IJobSerializer<string>
    {
        public string Serialize(string job) => job + ",x";

        public string Deserialize(string data, string additional) => additional == "x" ? data : throw new FormatException(additional);
    }

    private sealed class CountingPreferences : InMemoryPreferences
    {
        public int Saves;
        public bool FailWrites;

        public override void Save()
        {
            Saves++;
            base.Save();
        }

        public override void SetString(string key, string val)
        {
            // Throws before the base call, so a failed write leaves the stored text as it was.
            if (FailWrites) throw new IOException("disk full");
            base.SetString(key, val);
        }
    }

    private readonly CountingPreferences prefs = new();
    private readonly BatcherSettings settings = new(1000, 3, 100, 5f, 3);
    private readonly List<string> loaded = new();

    private PreferencesJobStorage<string> NewStorage(PreferencesBase? store = null, Action<PreferencesJobStorage<string>, string>? onLoaded = null)
    {
        var storage = new PreferencesJobStorage<string>(store ?? prefs, settings, Prefix, new TextJobs());
        storage.OnJobLoaded += (_, e) =>
        {
            loaded.Add(e.Job);
            onLoaded?.Invoke(storage, e.Job);
        };
        return storage;
    }

    [Fact]
    public void ABatchKeepsItsLastHundredJobsWhileItsCountGoesOnAndEachStoreSaves()
    {
        PreferencesJobStorage<string> storage = NewStorage();
        storage.Init();
        // Taken after Init, so only the saves made by Store are counted: 101 jobs, 101 saves.
        int savesBefore = prefs.Saves;
        for (int i = 0; i < 101; i++) storage.Store("j" + i);

        // Jobs j0 to j100 are stored, and only the last 100 are kept, so j0 drops out. The count
        // below still says 101.
        Assert.Equal(string.Join("\n", Enumerable.Range(1, 100).Select(i => "j" + i + ",x")), prefs.GetString("Q-0"));
        Assert.Equal(101, prefs.GetInt("Q-0-cnt"));
        Assert.Equal(0, prefs.GetInt("Q-MaxBatchId", -1));
        Assert.Equal(101, prefs.Saves - savesBefore);
    }

    [Fact]
    public void BatchesWrapStartAFreshCountAndRaiseMaxBatchIdWhichTheReloadKeeps()
    {
        PreferencesJobStorage<string> storage = NewStorage();
        storage.Init();
        storage.Store("in 0");
        // Each call returns the batch it closes. With a maximum of 3, the fourth call closes 3 and
        // returns to batch 0, whose old text the next store replaces.
        Assert.Equal(new[] { 0, 1, 2, 3 }, Enumerable.Range(0, 4).Select(_ => storage.BeginBatch()).ToArray());
        storage.Store("in 0 again");
        storage.BeginBatch();
        storage.BeginBatch();
        storage.Store("in 2");
        storage.EndBatch(1);
        storage.Dispose();

        Assert.Equal("in 0 again,x", prefs.GetString("Q-0"));
        // Batch 3 was begun but never stored to, so the highest id is 2: it rises with a store,
        // not with BeginBatch.
        Assert.Equal(2, prefs.GetInt("Q-MaxBatchId"));
        Assert.False(prefs.HasKey("Q-1"));

        NewStorage().Init();
        // Batch 1 was begun and ended without jobs, and the gap does not stop the reload from
        // reaching batch 2.
        Assert.Equal(new[] { "in 0 again", "in 2" }, loaded);
        Assert.Equal(2, prefs.GetInt("Q-MaxBatchId"));
        Assert.False(prefs.HasKey("Q-0") || prefs.HasKey("Q-0-cnt") || prefs.HasKey("Q-2"));
    }

    [Fact]
    public void AnOwnerStoringEveryReloadedJobAgainKeepsThemAll()
    {
        PreferencesJobStorage<string> first = NewStorage();
        first.Init();
        first.Store("a");
        first.Store("b");
        first.BeginBatch();
        first.Store("c");
        first.Dispose();

        // As tracking does: every job read back is queued again, into the new run's batch 0.
        NewStorage(onLoaded: (storage, job) => storage.Store(job)).Init();
        // Cleared so that the list shows only what the third storage finds. Jobs stored again
        // during the reload go into batch 0 while old batches are still being read, and must be
        // neither overwritten nor deleted with them.
        loaded.Clear();
        NewStorage().Init();

        Assert.Equal(new[] { "a", "b", "c" }, loaded);
    }

    [Fact]
    public void TheReloadSkipsBadPiecesAndSurvivesAThrowingSubscriber()
    {
        // Between the good jobs are an empty piece, one without a comma, and one whose "y" makes
        // Deserialize throw.
        prefs.SetString("Q-0", "good 1,x\n\nno comma\nbad,y\ngood 2,x");
        prefs.SetString("Q-1", "good 3,x");
        PreferencesJobStorage<string> storage = NewStorage();
        // Added after the recording handler, so each job is recorded first and then the throw
        // follows; the next job must still arrive.
        storage.OnJobLoaded += (_, _) => throw new InvalidOperationException("owner bug");
        storage.Init();

        Assert.Equal(new[] { "good 1", "good 2", "good 3" }, loaded);
    }

    [Fact]
    public void RefusedCallsChangeNothing()
    {
        // Built directly because NewStorage would add a subscriber.
        PreferencesJobStorage<string> withoutSubscriber = new(prefs, settings, Prefix, new TextJobs());
        withoutSubscriber.Init();
        withoutSubscriber.Store("refused: Init needs a subscriber");

        PreferencesJobStorage<string> storage = NewStorage();
        storage.Store("refused: before Init");
        Assert.Equal(0, storage.BeginBatch());
        storage.Init();
        storage.Store(null!);
        // Switched on only after Init, so it is the store that fails; the exception must not reach
        // the caller.
        prefs.FailWrites = true;
        storage.Store("lost to the store's failure");

        // Both storages share these keys, so one refused call that wrote anything would show here.
        Assert.False(prefs.HasKey("Q-0") || prefs.HasKey("Q-0-cnt") || prefs.HasKey("Q-MaxBatchId"));
    }

    [Fact]
    public void QueuedJobsSurviveARestartOfTheDevicesPreferenceStore()
    {
        var host = new HostContext(TestFolders.NewFolder());
        using (Host.Use(host))
        {
            PreferencesJobStorage<string> storage = NewStorage(new PersistentPreferences());
            storage.Init();
            storage.Store("kept");
            storage.Dispose();
        }
        // A new host and a new preferences object on the same data path share only what was saved
        // to disk.
        using (Host.Use(new HostContext(host.DataPath)))
        {
            NewStorage(new PersistentPreferences()).Init();
        }
        Assert.Equal(new[] { "kept" }, loaded);
    }
}
