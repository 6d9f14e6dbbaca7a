/*
 * Checks the store for secrets, which keeps sealed values in one file and the key for them in
 * another. Changes go to disk without a separate save call, so tests open a second ProtectedStore
 * on the same folder to see what a restart would find. They cover lasting values and deletes,
 * owner-only file modes, the absence of clear text, and damage to either file. Any of the tested
 * kinds of damage makes the store drop all its values, move its file aside and go on empty.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Tests.Platform.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ProtectedStoreTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void ValuesSurviveARestartAndDeletesStick()
    {
        using var dir = new TempDataFolder();
        var store = new ProtectedStore(dir.Path, dir.Log);
        store.SetString("ICSecret", "install-secret");
        store.SetString("WISTToken", "session-token");
        // An empty value still counts as a stored key, unlike one that was never set.
        store.SetString("Other", "");

        var reopened = new ProtectedStore(dir.Path, dir.Log);
        Assert.Equal("install-secret", reopened.GetString("ICSecret"));
        Assert.Equal("session-token", reopened.GetString("WISTToken"));
        Assert.True(reopened.HasKey("Other"));
        Assert.Equal("fallback", reopened.GetString("Missing", "fallback"));

        reopened.DeleteKey("ICSecret");
        // A new store is opened for each check, so the result comes from disk and not from the
        // memory of the one that deleted.
        Assert.False(new ProtectedStore(dir.Path, dir.Log).HasKey("ICSecret"));
        Assert.Equal("session-token", new ProtectedStore(dir.Path, dir.Log).GetString("WISTToken"));

        reopened.DeleteAll();
        var emptied = new ProtectedStore(dir.Path, dir.Log);
        Assert.False(emptied.HasKey("WISTToken"));
        Assert.False(emptied.HasKey("Other"));
        Assert.Empty(dir.Of(LogType.Error));
    }

    [Fact]
    public void StoreAndKeyAreOwnerOnlyFilesApart()
    {
        using var dir = new TempDataFolder();
        var store = new ProtectedStore(dir.Path, dir.Log);
        store.SetString("WISTToken", "t");
        // Set, delete and set again change the store several times, so the mode is checked after
        // rewriting and not just after creation.
        store.DeleteKey("WISTToken");
        store.SetString("ICSecret", "s");

        Assert.NotEqual(store.StorePath, store.KeyPath);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(store.StorePath));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(store.KeyPath));
        // The key file is exactly 32 raw bytes, with no encoding or header around them.
        Assert.Equal(32, File.ReadAllBytes(store.KeyPath).Length);
    }

    [Fact]
    public void LoosenedModesAreTightenedWithAWarning()
    {
        using var dir = new TempDataFolder();
        var store = new ProtectedStore(dir.Path, dir.Log);
        store.SetString("ICSecret", "s");
        // The key file gets two extra permission bits and the store file one, yet two warnings are
        // expected below: one for each file, not one for each bit.
        File.SetUnixFileMode(store.KeyPath, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(store.StorePath, OwnerOnly | UnixFileMode.OtherRead);

        var reopened = new ProtectedStore(dir.Path, dir.Log);

        Assert.Equal("s", reopened.GetString("ICSecret"));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(store.KeyPath));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(store.StorePath));
        Assert.Equal(2, dir.Of(LogType.Warning).Count());
    }

    [Fact]
    public void TheSecretAppearsInNoFileInClear()
    {
        using var dir = new TempDataFolder();
        var host = new HostContext(dir.Path, new ManualClock(), dir.Log);
        const string secret = "very-secret-install-credential-7f3a";
        ProtectedStore.Of(host).SetString("ICSecret", secret);
        host.Preferences.SetString("ICId", "id-1");
        // Preferences need an explicit save, and outside a frame it is written before it returns,
        // so the scan below also covers that file.
        host.Preferences.Save();

        // Looks for the secret as UTF-8, as UTF-16 and as Base64 of the whole value, since a plain
        // text search would miss the encoded forms.
        byte[][] needles =
        [
            Encoding.UTF8.GetBytes(secret),
            Encoding.Unicode.GetBytes(secret),
            Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(secret))),
        ];
        string[] files = Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories);
        // Proves that the store file was among those scanned; with no files the loop below would
        // pass without checking anything.
        Assert.Contains(files, f => Path.GetFileName(f) == ProtectedStore.FileName);
        foreach (string file in files)
        {
            byte[] content = File.ReadAllBytes(file);
            foreach (byte[] needle in needles) Assert.True(content.AsSpan().IndexOf(needle) < 0, $"{file} holds the secret");
        }
        Assert.False(host.Preferences.HasKey("ICSecret"));
    }

    /// <summary>
    /// These names must match the case labels in the test below. A name without a case would leave
    /// the store intact, and the test would fail on its first HasKey check.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage", "flipped byte", "value moved to another name", "key file lost", "key file short", "null value" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedStoreIsMovedAsideAndStartsEmpty(string damage)
    {
        using var dir = new TempDataFolder();
        var store = new ProtectedStore(dir.Path, dir.Log);
        store.SetString("ICSecret", "secret-a");
        store.SetString("WISTToken", "token-b");
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(store.StorePath, "{not json");
                break;
            case "flipped byte":
            {
                JsonNode doc = JsonNode.Parse(File.ReadAllText(store.StorePath))!;
                byte[] sealedBytes = Convert.FromBase64String((string)doc["entries"]!["ICSecret"]!);
                // Changes one bit of the decoded bytes and encodes them again, so JSON and Base64
                // stay valid and the damage shows only when the value is unsealed.
                sealedBytes[^1] ^= 1;
                doc["entries"]!["ICSecret"] = Convert.ToBase64String(sealedBytes);
                File.WriteAllText(store.StorePath, doc.ToJsonString());
                break;
            }
            case "value moved to another name":
            {
                JsonNode doc = JsonNode.Parse(File.ReadAllText(store.StorePath))!;
                // The copied value is intact and sealed with the right key, so it can be refused
                // only because a sealed value is tied to its name.
                doc["entries"]!["WISTToken"] = (string)doc["entries"]!["ICSecret"]!;
                File.WriteAllText(store.StorePath, doc.ToJsonString());
                break;
            }
            case "null value":
            {
                JsonNode doc = JsonNode.Parse(File.ReadAllText(store.StorePath))!;
                doc["entries"]!["ICSecret"] = null;
                File.WriteAllText(store.StorePath, doc.ToJsonString());
                break;
            }
            case "key file lost":
                // The store file is untouched here, but without its key the values cannot be
                // unsealed.
                File.Delete(store.KeyPath);
                break;
            case "key file short":
                // Five bytes in place of 32, so the file exists but holds no usable key.
                File.WriteAllBytes(store.KeyPath, new byte[5]);
                break;
        }

        var reopened = new ProtectedStore(dir.Path, dir.Log);

        Assert.False(reopened.HasKey("ICSecret"));
        // In the flipped byte and null value cases this entry was not touched, yet it goes too:
        // the store is kept or dropped as a whole, while the preference store drops single
        // entries.
        Assert.False(reopened.HasKey("WISTToken"));
        Assert.NotEmpty(dir.Of(LogType.Error));
        Assert.Single(Directory.GetFiles(dir.Path, ProtectedStore.FileName + ".unreadable-*"));
        // The store goes on working with a sound key.
        reopened.SetString("WISTToken", "fresh");
        Assert.Equal("fresh", new ProtectedStore(dir.Path, dir.Log).GetString("WISTToken"));
    }
}
