/*
 * Checks the preference store on real files: typed values, saving, recovery from damaged files,
 * background writing and the escaping used in the file. A test usually writes through one store
 * and opens a second on the same path, which stands for a restart and shows what reached the disk.
 * Outside a scene frame Save writes before it returns; during a frame it hands the work to a
 * background writer, so those tests call WaitForWrites or SaveAndWait before looking at the file.
 * Several tests put a folder at the file's path to force a failure, and whether that happens
 * before or after the store is opened decides which failure it is.
 */
using Brisle.Platform.Storage;

namespace Brisle.Tests.Platform.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void ValuesOfAnotherKindAnswerTheDefaultAndSurviveAReload()
    {
        using var folder = new TempDataFolder();
        var store = new PreferenceStore(folder.File(PreferenceStore.FileName), folder.Log);
        store.SetInt("n", 7);
        store.SetFloat("f", 0.1f);
        store.SetString("s", "text");
        store.Save();

        var again = new PreferenceStore(folder.File(PreferenceStore.FileName), folder.Log);
        Assert.Equal(7, again.GetInt("n"));
        Assert.Equal(0.1f, again.GetFloat("f"));
        Assert.Equal("text", again.GetString("s"));
        // Asking for a value as another kind gives the caller's default; nothing is converted, and
        // the stored value stays.
        Assert.Equal(-1, again.GetInt("s", -1));
        Assert.Equal("d", again.GetString("n", "d"));
        // Loading and reading do not mark the store as changed.
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void AFailedSaveLeavesTheStoreDirtySoTheNextSaveWritesAgain()
    {
        using var folder = new TempDataFolder();
        string path = folder.File(PreferenceStore.FileName);
        // The store must be opened before the folder is put in place. If the folder were there at
        // load, saving would be switched off and Save would not throw.
        var store = new PreferenceStore(path, folder.Log);
        store.SetInt("n", 1);
        // A folder where the file should be makes the final rename fail.
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(store.Save);
        // Still being dirty is what lets the later Save write the value without another SetInt.
        Assert.True(store.IsDirty);

        Directory.Delete(path);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(1, new PreferenceStore(path, folder.Log).GetInt("n"));
    }

    /// <summary>
    /// The last two cases hold a sound entry, but one never closes the object and the other has a
    /// second value after it, so the file as a whole is refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"ok\":{\"int\":1}")]
    [InlineData("{\"ok\":{\"int\":1}} {}")]
    public void AFileThatIsNotAJsonObjectIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        using var folder = new TempDataFolder();
        string path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, content);

        var store = new PreferenceStore(path, folder.Log);

        Assert.Empty(store.Keys);
        Assert.Single(folder.Of(Brisle.Platform.Engine.LogType.Error));
        // The damaged file keeps its exact content under a new name, so nothing in it is lost.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The move leaves the path free, so the new store can save there as usual.
        store.SetInt("n", 2);
        store.Save();
        Assert.Equal(2, new PreferenceStore(path, folder.Log).GetInt("n"));
    }

    [Theory]
    [InlineData("5", "is Number")]
    [InlineData("null", "is Null")]
    [InlineData("{}", "has no value")]
    [InlineData("{\"int\":1,\"text\":\"b\"}", "more than one value")]
    [InlineData("{\"int\":\"x\"}", "int that is String")]
    [InlineData("{\"int\":null}", "int that is Null")]
    [InlineData("{\"int\":99999999999}", "int that is Number")]
    [InlineData("{\"float\":null}", "float that is Null")]
    [InlineData("{\"float\":\"abc\"}", "float that is String")]
    [InlineData("{\"text\":null}", "text that is Null")]
    [InlineData("{\"text\":1}", "text that is Number")]
    [InlineData("{\"text\":\"\\ud800\"}", "text that is String")]
    [InlineData("{\"bool\":true}", "unknown kind 'bool'")]
    // Deeper than any reader's default depth limit.
    [InlineData("nested", "is StartArray")]
    public void ABadEntryIsDroppedAndReportedAndEveryGoodEntryIsKept(string bad, string reason)
    {
        using var folder = new TempDataFolder();
        string path = folder.File(PreferenceStore.FileName);
        // Attribute arguments must be constants, so the case passes a marker and the 10,000 nested
        // arrays are built here. They are well formed, so the loader has to step over them and not
        // refuse the file.
        if (bad == "nested") bad = new string('[', 10_000) + new string(']', 10_000);
        // The bad entry sits between good ones, which shows that loading goes on after it. The
        // float is stored as a string, the form the loader expects.
        File.WriteAllText(path, "{\"first\":{\"int\":1},\"bad\":" + bad + ",\"last\":{\"text\":\"kept\"},\"f\":{\"float\":\"0.25\"}}");

        var store = new PreferenceStore(path, folder.Log);

        // The keys are sorted first, so the test does not depend on the order in which the store
        // lists them.
        Assert.Equal(new[] { "f", "first", "last" }, store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(1, store.GetInt("first"));
        Assert.Equal("kept", store.GetString("last"));
        Assert.Equal(0.25f, store.GetFloat("f"));
        string error = Assert.Single(folder.Of(Brisle.Platform.Engine.LogType.Error));
        Assert.Contains("'bad'", error);
        Assert.Contains(reason, error);
        // One bad entry does not cause the file to be moved aside; that is kept for files that
        // cannot be read as an object.
        Assert.Empty(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".unreadable-*"));
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsReportedLeftInPlaceAndNeverWrittenOver()
    {
        using var folder = new TempDataFolder();
        string path = folder.File(PreferenceStore.FileName);
        // A folder in the file's place cannot be opened as a file, even by root (unlike mode 000).
        Directory.CreateDirectory(path);
        File.WriteAllText(System.IO.Path.Combine(path, "inside"), "player data");

        // Here the folder exists before the store is opened, so the load itself fails and saving
        // is off from the start.
        var store = new PreferenceStore(path, folder.Log);

        Assert.True(store.IsSavingOff);
        Assert.Contains("runs without saving", Assert.Single(folder.Of(Brisle.Platform.Engine.LogType.Error)));
        store.SetInt("n", 1);
        // With saving off, Save returns without an error and without touching the path, while the
        // value stays readable in memory.
        store.Save();
        Assert.True(Directory.Exists(path));
        Assert.Equal("player data", File.ReadAllText(System.IO.Path.Combine(path, "inside")));
        Assert.Empty(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".unreadable-*"));
        Assert.Equal(1, store.GetInt("n"));
    }

    [Fact]
    public void TemporaryFilesOfKilledWritersAreRemovedAtStartAndALiveWritersFileIsLeft()
    {
        using var folder = new TempDataFolder();
        string path = folder.File(PreferenceStore.FileName);
        int dead = DeadProcessId();
        // A temporary name is made of a dot, the target file's name, the writer's process id, a
        // further part and .tmp. The id is what tells a dead writer's leftover from a file still
        // in use.
        string stale = folder.File($".{PreferenceStore.FileName}.{dead}.0123.tmp");
        // Process 1 is always running.
        string live = folder.File($".{PreferenceStore.FileName}.1.4567.tmp");
        // Its writer is dead too, but it belongs to another target file, so this store must leave
        // it alone.
        string other = folder.File($".other.json.{dead}.89.tmp");
        foreach (string f in new[] { stale, live, other }) File.WriteAllText(f, "partial");

        // Opening the store is enough to trigger the clean-up.
        _ = new PreferenceStore(path, folder.Log);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
    }

    /// <summary>
    /// Gets the id of a process that has certainly ended by running the Unix command true, which
    /// exits at once, and waiting for it.
    /// </summary>
    private static int DeadProcessId()
    {
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        child.WaitForExit();
        return child.Id;
    }
}

public class PreferenceStoreFrameTests
{
    /// <summary>
    /// Asks for four saves with four different values within one update, so a test can see whether
    /// they are merged.
    /// </summary>
    private sealed class Saver : Brisle.Platform.Engine.Component
    {
        public PreferenceStore? Store;
        protected internal override void OnUpdate()
        {
            for (int i = 1; i <= 4; i++)
            {
                Store!.SetInt("step", i);
                Store.Save();
            }
        }
    }

    /// <summary>
    /// An upper limit for waits that normally end much sooner, not a fixed delay.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void SavesAskedForDuringAFrameAreWrittenOnceByTheBackgroundWriter()
    {
        using var folder = new TempDataFolder();
        var host = new Brisle.Platform.Engine.HostContext(folder.Path, new Brisle.Platform.Engine.ManualClock());
        var scene = new Brisle.Platform.Engine.Scene(host);
        scene.CreateObject("saver").AddComponent<Saver>().Store = host.Preferences;

        scene.Step(1f / 60f);
        // The writer runs on its own, so the count and the file can be checked only after this
        // wait.
        Assert.True(host.Preferences.WaitForWrites(Patience));
        // The four requests of the frame became one write, and it holds the last value, 4.
        Assert.Equal(1, host.Preferences.WriteCount);
        Assert.False(host.Preferences.IsDirty);
        Assert.Equal(4, new PreferenceStore(host.Preferences.Path, folder.Log).GetInt("step"));

        // Outside a frame a save is written before it returns.
        host.Preferences.SetInt("step", 5);
        host.Preferences.Save();
        Assert.Equal(2, host.Preferences.WriteCount);
        Assert.Equal(5, new PreferenceStore(host.Preferences.Path, folder.Log).GetInt("step"));
    }

    [Fact]
    public void AQuitThatCannotWaitForTheWriterSaysSoAndTheWriteStillLands()
    {
        using var folder = new TempDataFolder();
        var store = new PreferenceStore(folder.File(PreferenceStore.FileName), folder.Log);
        // Big enough that its write cannot be over before the wait gives up.
        store.SetString("blob", new string('q', 8 * 1024 * 1024));

        // A wait of zero gives up at once and returns false, but the write is not cancelled: the
        // longer wait below sees it finish.
        Assert.False(store.SaveAndWait(TimeSpan.Zero));
        Assert.Contains("still being written", Assert.Single(folder.Of(Brisle.Platform.Engine.LogType.Warning)));
        Assert.True(store.WaitForWrites(Patience));
        Assert.Equal(8 * 1024 * 1024, new PreferenceStore(store.Path, folder.Log).GetString("blob").Length);
    }

    [Fact]
    public void AWriteRefusedInTheBackgroundIsAnErrorTheQuitSeesAndTheValuesWaitForTheNextSave()
    {
        using var folder = new TempDataFolder();
        // The host gets the folder's log here, because the test reads the background writer's
        // error from it.
        var host = new Brisle.Platform.Engine.HostContext(folder.Path, new Brisle.Platform.Engine.ManualClock(), folder.Log);
        var scene = new Brisle.Platform.Engine.Scene(host);
        scene.CreateObject("saver").AddComponent<Saver>().Store = host.Preferences;
        // The line above has already opened the preferences, so the folder blocks only the write
        // and does not switch saving off.
        Directory.CreateDirectory(host.Preferences.Path);

        scene.Step(1f / 60f);
        // The step itself does not throw; the background failure reaches the caller that waits for
        // the writes.
        Assert.ThrowsAny<IOException>(() => host.Preferences.WaitForWrites(Patience));
        Assert.Contains(folder.Of(Brisle.Platform.Engine.LogType.Error), m => m.StartsWith("The preferences could not be written"));
        Assert.True(host.Preferences.IsDirty);

        Directory.Delete(host.Preferences.Path);
        // No value is set again: the store kept 4 from the failed write, and this save brings it
        // to disk.
        Assert.True(host.Preferences.SaveAndWait(Patience));
        Assert.False(host.Preferences.IsDirty);
        Assert.Equal(4, new PreferenceStore(host.Preferences.Path, folder.Log).GetInt("step"));
    }
}

public class PreferenceFileFormatTests
{
    /// <summary>
    /// Mixes quotes, a non-ASCII letter, HTML characters, a backslash and a line break, which
    /// escaping rules treat differently.
    /// </summary>
    private const string Embedded = "{\"gameActions\":[{\"CardRawIndex\":23,\"DidBreakHolderStructure\":true}]} é <&> \\ \n";

    [Fact]
    public void EmbeddedJsonIsWrittenWithPlainEscapesAndAFileWithTheWiderEscapingReadsTheSame()
    {
        using var folder = new TempDataFolder();
        string path = folder.File(PreferenceStore.FileName);
        // As earlier builds wrote it: every quote as \u0022, every non-ASCII character escaped.
        using (var stream = File.Create(path))
        using (var old = new System.Text.Json.Utf8JsonWriter(stream, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            old.WriteStartObject();
            old.WriteStartObject("GameActionsString");
            old.WriteString("text", Embedded);
            old.WriteEndObject();
            old.WriteEndObject();
        }
        // Makes sure the prepared file really has the wide escaping, or the rest would prove
        // nothing.
        Assert.Contains("\\u0022", File.ReadAllText(path));

        var store = new PreferenceStore(path, folder.Log);
        Assert.Equal(Embedded, store.GetString("GameActionsString"));
        var grown = new char[64];
        "{\"a\":[1".CopyTo(grown);
        // Only the first 7 of the 64 characters count, and the ending is added after them: {"a":[1
        // plus ]} gives {"a":[1]}. The unused rest of the buffer must not reach the file.
        store.SetString("Shared", new StoredText(grown, 7, "]}"));
        // Saving rewrites the whole file, so the entry that was only loaded also changes to the
        // plain escapes.
        store.Save();

        string written = File.ReadAllText(path);
        Assert.DoesNotContain("\\u0022", written);
        Assert.Contains("{\\\"gameActions\\\":[{\\\"CardRawIndex\\\"", written);
        Assert.Contains(" é ", written);
        var again = new PreferenceStore(path, folder.Log);
        Assert.Equal(Embedded, again.GetString("GameActionsString"));
        Assert.Equal("{\"a\":[1]}", again.GetString("Shared"));
        Assert.Equal("{\"a\":[1]}", store.GetString("Shared"));
        // Reading either form of escaping logs nothing.
        Assert.Empty(folder.Messages);
    }
}
