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
        Assert.Equal(-1, again.GetInt("s", -1));
        Assert.Equal("d", again.GetString("n", "d"));
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void AFailedSaveLeavesTheStoreDirtySoTheNextSaveWritesAgain()
    {
        using var folder = new TempDataFolder();
        string path = folder.File(PreferenceStore.FileName);
        var store = new PreferenceStore(path, folder.Log);
        store.SetInt("n", 1);
        // A folder where the file should be makes the final rename fail.
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(store.Save);
        Assert.True(store.IsDirty);

        Directory.Delete(path);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(1, new PreferenceStore(path, folder.Log).GetInt("n"));
    }

    [Fact]
    public void AnUnreadableFileIsMovedAsideAndReportedAsAnError()
    {
        using var folder = new TempDataFolder();
        string path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, "{ not json");
        var store = new PreferenceStore(path, folder.Log);
        Assert.Empty(store.Keys);
        Assert.Single(folder.Of(Brisle.Platform.Engine.LogType.Error));
        Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".unreadable-*"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"ok\":{\"int\":1},\"a\":5}")]
    [InlineData("{\"ok\":{\"int\":1},\"a\":{}}")]
    [InlineData("{\"ok\":{\"int\":1},\"a\":{\"int\":1,\"text\":\"b\"}}")]
    [InlineData("{\"ok\":{\"int\":1},\"a\":{\"int\":\"x\"}}")]
    [InlineData("{\"ok\":{\"int\":1},\"a\":{\"int\":99999999999}}")]
    [InlineData("{\"ok\":{\"int\":1},\"a\":{\"float\":null}}")]
    [InlineData("{\"ok\":{\"int\":1},\"a\":{\"float\":\"abc\"}}")]
    [InlineData("{\"ok\":{\"int\":1},\"a\":{\"text\":null}}")]
    [InlineData("{\"ok\":{\"int\":1},\"a\":{\"text\":1}}")]
    [InlineData("{\"ok\":{\"int\":1},\"a\":{\"bool\":true}}")]
    public void ACorruptValueNeverBreaksStartUpTheFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        using var folder = new TempDataFolder();
        string path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, content);

        var store = new PreferenceStore(path, folder.Log);

        Assert.Empty(store.Keys);
        Assert.Single(folder.Of(Brisle.Platform.Engine.LogType.Error));
        Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".unreadable-*"));
        store.SetInt("n", 2);
        store.Save();
        Assert.Equal(2, new PreferenceStore(path, folder.Log).GetInt("n"));
    }
}

public class PreferenceStoreFrameTests
{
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

    [Fact]
    public void SavesAskedForDuringAFrameReachTheDiskOnceBeforeTheFrameEnds()
    {
        using var folder = new TempDataFolder();
        var host = new Brisle.Platform.Engine.HostContext(folder.Path, new Brisle.Platform.Engine.ManualClock());
        var scene = new Brisle.Platform.Engine.Scene(host);
        scene.CreateObject("saver").AddComponent<Saver>().Store = host.Preferences;

        scene.Step(1f / 60f);
        Assert.Equal(1, host.Preferences.WriteCount);
        Assert.False(host.Preferences.IsDirty);
        Assert.Equal(4, new PreferenceStore(host.Preferences.Path, folder.Log).GetInt("step"));

        // Outside a frame a save is written at once.
        host.Preferences.SetInt("step", 5);
        host.Preferences.Save();
        Assert.Equal(2, host.Preferences.WriteCount);
    }

    [Fact]
    public void AWriteRefusedAtTheEndOfAFrameIsAnErrorAndTheValuesWaitForTheNextSave()
    {
        using var folder = new TempDataFolder();
        var host = new Brisle.Platform.Engine.HostContext(folder.Path, new Brisle.Platform.Engine.ManualClock(), folder.Log);
        var scene = new Brisle.Platform.Engine.Scene(host);
        scene.CreateObject("saver").AddComponent<Saver>().Store = host.Preferences;
        Directory.CreateDirectory(host.Preferences.Path);

        scene.Step(1f / 60f);
        Assert.Contains(folder.Of(Brisle.Platform.Engine.LogType.Error), m => m.StartsWith("The preferences could not be written"));
        Assert.True(host.Preferences.IsDirty);

        Directory.Delete(host.Preferences.Path);
        host.Preferences.Save();
        Assert.Equal(4, new PreferenceStore(host.Preferences.Path, folder.Log).GetInt("step"));
    }
}
