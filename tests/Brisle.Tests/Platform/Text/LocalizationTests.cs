/*
 * Builds Localization from a small table in memory, from no table and from the shipped resource,
 * and checks lookups, formatting and the warnings counted by TempDataFolder. A lookup that fails
 * answers with the key itself, so callers get text in either case. The last test covers
 * DeviceLanguage, which takes its variables through a delegate and so needs no real environment.
 */
using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Platform.Text;
using Brisle.Tests.Platform.Storage;

namespace Brisle.Tests.Platform.Text;

public class LocalizationTests
{
    /// <summary>
    /// Mixes LF and CRLF endings and holds a comment, a blank line, an escaped line break, a value
    /// with its own '=' and a line without one.
    /// </summary>
    private const string Table = "# comment\n\nUndo=Undo\nOk=Ok\nOK=OK\r\nHint_Index=Hint {0} of {1}\nTwoLines=first\\nsecond\nEquals=a=b\nbroken line\n";

    [Theory]
    [InlineData("Undo", "Undo")]
    [InlineData("Ok", "Ok")]
    [InlineData("OK", "OK")]
    [InlineData("TwoLines", "first\nsecond")]
    [InlineData("Equals", "a=b")]
    public void ReadsTheTable(string key, string expected)
    {
        using var dir = new TempDataFolder();
        Assert.Equal(expected, new Localization(Table, dir.Log).Get(key));
    }

    [Fact]
    public void AMissingKeyAnswersItselfAndWarnsOncePerKey()
    {
        using var dir = new TempDataFolder();
        var texts = new Localization(Table, dir.Log);
        // Loading may warn about the broken line, so that count is taken out below.
        int warnsAfterLoad = dir.Of(LogType.Warning).Count();

        Assert.Equal("NoSuchKey", texts.Get("NoSuchKey"));
        Assert.Equal("NoSuchKey", texts.Get("NoSuchKey"));
        // Keys are case-sensitive: "ok" matches neither "Ok" nor "OK" and brings the second
        // warning, while the repeated "NoSuchKey" adds none.
        Assert.Equal("ok", texts.Get("ok"));

        Assert.Equal(2, dir.Of(LogType.Warning).Count() - warnsAfterLoad);
    }

    [Fact]
    public void FormatsWithPlaceholders()
    {
        using var dir = new TempDataFolder();
        var texts = new Localization(Table, dir.Log);
        Assert.Equal("Hint 2 of 5", texts.Format("Hint_Index", 2, 5));
        Assert.Equal("Missing", texts.Format("Missing", 1));
    }

    [Fact]
    public void AMissingTableWarnsAndAnswersKeys()
    {
        using var dir = new TempDataFolder();
        var texts = new Localization(null, dir.Log);
        Assert.Equal("Undo", texts.Get("Undo"));
        // One warning for the absent table, one for the key.
        Assert.Equal(2, dir.Of(LogType.Warning).Count());
    }

    [Fact]
    public void TheShippedTableLoadsCleanly()
    {
        using var dir = new TempDataFolder();
        var host = new HostContext(dir.Path, new ManualClock(), dir.Log);
        Localization texts = Localization.Of(host);
        Assert.NotNull(TextResources.Of(host).Load(Localization.ResourceName));
        Assert.Equal("Hint 1 of 3", texts.Format("Hint_Index", 1, 3));
        Assert.NotEqual(texts.Get("Ok"), texts.Get("OK"));
        Assert.Empty(dir.Messages);
    }

    [Theory]
    [InlineData("de_DE.UTF-8", null, "de")]
    [InlineData("pt_BR:pt", null, "pt")]
    [InlineData("C", "fr_FR.UTF-8", "fr")]
    [InlineData("POSIX", null, "it")]
    [InlineData(null, null, "it")]
    public void DeviceLanguageFromTheLocale(string? language, string? lang, string expected)
    {
        // LANGUAGE is asked before LANG; "C", "POSIX" and null name no language, so the search
        // moves on and ends at the given culture.
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLanguage.Read(n => env.GetValueOrDefault(n), new CultureInfo("it-IT")));
        Assert.Equal("en", DeviceLanguage.Read(_ => null, CultureInfo.InvariantCulture));
    }
}
