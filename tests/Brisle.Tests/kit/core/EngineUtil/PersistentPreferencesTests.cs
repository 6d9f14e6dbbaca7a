/*
 * Checks typed preferences that sit on top of the current host's preference store. Ints and bools
 * are kept as integers, while longs and doubles are kept as culture-independent text, which is why
 * many tests look at host.Preferences directly or plant raw text there. Each test runs on a new
 * instance with its own temporary folder and host, made current in the constructor and released in
 * Dispose. Changes raise IsChanged, and Save writes them out and lowers it.
 */
using System.Globalization;
using Brisle.Platform.Engine;
using Welkor.Core.EngineUtil;

namespace Brisle.Tests.Kit.Core.EngineUtil;

public sealed class PersistentPreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly HostContext host;
    private readonly IDisposable scope;
    /// <summary>
    /// Created by its initializer before the constructor body makes the host current, so it has to
    /// look the host up when used, not when built.
    /// </summary>
    private readonly PersistentPreferences prefs = new();

    public PersistentPreferencesTests()
    {
        host = new HostContext(dir, new ManualClock());
        scope = Host.Use(host);
    }

    public void Dispose()
    {
        // The host is released before its folder is deleted with everything in it.
        scope.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The culture is restored in finally, so a failed assertion inside the action cannot leave it
    /// changed for later code.
    /// </summary>
    private static void InCulture(string name, Action action)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { action(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void EveryKindRoundTripsThroughTheDeviceStoreAndADisk()
    {
        prefs.SetInt("i", -7);
        prefs.SetLong("l", long.MinValue);
        prefs.SetFloat("f", 0.1f);
        prefs.SetDouble("d", Math.PI);
        prefs.SetString("s", "text");
        prefs.SetBool("b", true);
        Assert.True(prefs.IsChanged);
        prefs.Save();
        Assert.False(prefs.IsChanged);

        // A second host on the same folder starts from what Save wrote, so these reads prove the
        // disk copy and not values held in memory.
        using (Host.Use(new HostContext(dir, new ManualClock())))
        {
            var reopened = new PersistentPreferences();
            Assert.Equal(-7, reopened.GetInt("i"));
            Assert.Equal(long.MinValue, reopened.GetLong("l"));
            Assert.Equal(0.1f, reopened.GetFloat("f"));
            // Comparing bits demands the exact double back, where a rounded text form could lose
            // the last digits.
            Assert.Equal(BitConverter.DoubleToInt64Bits(Math.PI), BitConverter.DoubleToInt64Bits(reopened.GetDouble("d")));
            Assert.Equal("text", reopened.GetString("s"));
            Assert.True(reopened.GetBool("b", false));
            // A bool is stored as the integer 1 or 0, so it can be read as an int too.
            Assert.Equal(1, reopened.GetInt("b"));
        }
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    [InlineData("en-US")]
    public void NumbersAreStoredInTheInvariantCultureAndReadInAnyOther(string culture)
    {
        InCulture(culture, () =>
        {
            prefs.SetDouble("d", 1.5);
            // This sum is 0.30000000000000004, which needs 17 digits to survive as text. The next
            // value is the negative number closest to zero.
            prefs.SetDouble("r", 0.1 + 0.2);
            prefs.SetDouble("tiny", -4.9e-324);
            prefs.SetLong("l", -1234567890123L);
        });
        Assert.Equal("1.5", host.Preferences.GetString("d"));
        Assert.Equal("-1234567890123", host.Preferences.GetString("l"));
        // The reading culture is varied apart from the writing one: "1.5" must read as 1.5 even
        // where the comma is the decimal mark.
        foreach (string reader in new[] { "de-DE", "en-US", "fr-FR" })
        {
            InCulture(reader, () =>
            {
                Assert.Equal(1.5, prefs.GetDouble("d"));
                Assert.Equal(BitConverter.DoubleToInt64Bits(0.1 + 0.2), BitConverter.DoubleToInt64Bits(prefs.GetDouble("r")));
                Assert.Equal(BitConverter.DoubleToInt64Bits(-4.9e-324), BitConverter.DoubleToInt64Bits(prefs.GetDouble("tiny")));
                Assert.Equal(-1234567890123L, prefs.GetLong("l"));
            });
        }
    }

    [Fact]
    public void TextsStoredEarlierInTheDevicesCultureAreStillRead()
    {
        host.Preferences.SetString("d", "1,5");
        // Group separators are not accepted, even in the culture that uses them, so this text
        // yields the default -2.0 and not 1234.5.
        host.Preferences.SetString("big", "1.234,5");
        InCulture("de-DE", () =>
        {
            Assert.Equal(1.5, prefs.GetDouble("d"));
            Assert.Equal(-2.0, prefs.GetDouble("big", -2.0));
        });
        // Read under a culture whose decimal mark differs, the old text is unreadable rather than fifteen.
        InCulture("en-US", () => Assert.Equal(-1.0, prefs.GetDouble("d", -1.0)));
    }

    /// <summary>
    /// The first two do not fit in 64 bits, the second by just one below long.MinValue. The others
    /// are a word, an empty text and a fraction, which is not cut down to 1.
    /// </summary>
    [Theory]
    [InlineData("99999999999999999999")]
    [InlineData("-9223372036854775809")]
    [InlineData("twelve")]
    [InlineData("")]
    [InlineData("1.5")]
    public void UnreadableLongsGiveTheDefault(string stored)
    {
        host.Preferences.SetString("l", stored);
        Assert.Equal(42L, prefs.GetLong("l", 42));
    }

    [Fact]
    public void DefaultsForAbsentKeysAndOtherKinds()
    {
        Assert.Equal(9L, prefs.GetLong("none", 9));
        Assert.Equal(2.5, prefs.GetDouble("none", 2.5));
        Assert.Equal("", prefs.GetString("none"));
        // No key "text" exists here; this is one more absent key.
        Assert.Equal(-1.0, prefs.GetDouble("text", -1.0));
        host.Preferences.SetInt("n", 5);
        // The stored 5 is an integer, while longs and strings are looked up as text, so both give
        // their defaults. A bool reads the integer, and any value like 5 that is not zero counts
        // as true.
        Assert.Equal(3L, prefs.GetLong("n", 3));
        Assert.Equal("x", prefs.GetString("n", "x"));
        Assert.True(prefs.GetBool("n", false));
        prefs.SetBool("n", false);
        // The default 7 tells a stored 0 from a missing key.
        Assert.Equal(0, host.Preferences.GetInt("n", 7));
    }

    public static TheoryData<string?> BadKeys => new() { null, "" };

    /// <summary>
    /// A null or empty key is ignored by setters and by DeleteKey without an exception and without
    /// raising IsChanged; getters return the caller's default.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadKeys))]
    public void ABadKeyGivesTheDefaultAndChangesNothing(string? key)
    {
        prefs.SetInt(key!, 1);
        prefs.SetLong(key!, 1);
        prefs.SetDouble(key!, 1);
        prefs.SetString(key!, "v");
        prefs.DeleteKey(key!);
        Assert.False(prefs.IsChanged);
        Assert.Empty(host.Preferences.Keys);
        Assert.Equal(4, prefs.GetInt(key!, 4));
        Assert.Equal(4L, prefs.GetLong(key!, 4));
        Assert.Equal(4.5, prefs.GetDouble(key!, 4.5));
        Assert.Equal("d", prefs.GetString(key!, "d"));
        Assert.False(prefs.HasKey(key!));
    }

    [Fact]
    public void DeletingKeysAndEverything()
    {
        prefs.SetString("a", "1");
        prefs.SetInt("b", 2);
        prefs.Save();
        prefs.DeleteKey("a");
        Assert.True(prefs.IsChanged);
        Assert.False(prefs.HasKey("a"));
        Assert.True(prefs.HasKey("b"));
        // Saving again lowers IsChanged, so the next check shows that DeleteAll raises it by
        // itself.
        prefs.Save();
        prefs.DeleteAll();
        Assert.True(prefs.IsChanged);
        Assert.False(prefs.HasKey("b"));
    }
}
