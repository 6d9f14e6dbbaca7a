/*
 * Checks the logging configuration: how text lines become rules, how rules and registered
 * appenders combine into a bit mask per logger name and level, and when a change is announced.
 * Registering an appender gives it a slot, and slot n is bit n of the mask that GetAppenders
 * returns. Rules name appenders, so a test registers those first and then assigns Config.Current.
 * A Logger picks up its masks only when ConfigureAppenders is called.
 */
using System.Text.RegularExpressions;
using Welkor.Core.WLogger;

namespace Brisle.Tests.Kit.Core.WLogger;

/// <summary>The configuration is process-wide: every test starts from no appenders, default rules and no player.</summary>
[Collection("KitStatics")]
public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the reset runs before and after every one,
    /// even if an earlier test failed.
    /// </summary>
    public ConfigTests() => Reset();

    public void Dispose() => Reset();

    private static void Reset()
    {
        Config.ClearAppenders();
        Config.PlayerId = null;
        // An empty list means no rules, so nothing is enabled; assigning null would bring in the
        // default rule instead. Subscribers to OnConfigChanged are not removed here, so tests that
        // add one must take it off themselves.
        Config.Current = new Config(Array.Empty<Config.LogConfig>());
    }

    /// <summary>
    /// Keeps each delivered line as text in arrival order and leaves the exception out.
    /// </summary>
    private sealed class Recorder : IAppender
    {
        public readonly List<string> Lines = new();
        public void WriteMessage(LogLevel level, string name, string message, Exception? exception) => Lines.Add($"{level} {name} {message}");
    }

    [Fact]
    public void ALineBecomesARule()
    {
        // The line's first character is its separator. The fields after it are the enable word,
        // level, name pattern, a comma list of appenders and an optional comma list of player ids.
        Config config = new(new[] { "|enable|info|^Game\\.|console, LogFile" });
        Config.LogConfig rule = Assert.Single(config.LogConfigs);
        Assert.True(rule.Enable);
        Assert.Equal(LogLevel.Info, rule.Level);
        Assert.Equal("^Game\\.", rule.Pattern.ToString());
        // Appender names are trimmed and lower-cased, so LogFile becomes logfile. Sorting keeps
        // the check independent of the collection's order.
        Assert.Equal(new[] { "console", "logfile" }, rule.Appenders.OrderBy(a => a));
        Assert.Null(rule.PlayerIds);
    }

    /// <summary>
    /// A rule needs four fields, so the line that stops after the pattern yields none, while the
    /// one with an empty pattern and an empty appender list still counts. The separator may differ
    /// from line to line, as ; and # show.
    /// </summary>
    public static TheoryData<string?[], int> Lines => new()
    {
        { new string?[] { null, "", "|", "|enable|info|.*" }, 0 },
        { new string?[] { ";Disable;ERROR;x;a;p1, p2", "#anything#Debug#y#b" }, 2 },
        { new string?[] { "|enable|info||" }, 1 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ShortLinesAreSkipped(string?[] lines, int rules)
    {
        LoadConfigResult result = Config.Load(lines);
        Assert.True(result.IsSuccessful);
        Assert.Equal(WLoggerLoadError.None, result.Error);
        Assert.Equal(rules, result.Config!.LogConfigs.Count);
    }

    [Fact]
    public void OtherFirstFieldsMakeDisablingRulesAndPlayerIdsAreTrimmed()
    {
        // The first field is not the enable word, so the rule disables; the level is read
        // regardless of case.
        Config config = new(new[] { ";Disable;ERROR;x;a;p1, p2" });
        Config.LogConfig rule = Assert.Single(config.LogConfigs);
        Assert.False(rule.Enable);
        Assert.Equal(LogLevel.Error, rule.Level);
        Assert.Equal(new[] { "p1", "p2" }, rule.PlayerIds!.OrderBy(p => p));
    }

    /// <summary>
    /// An unknown level name, a level given as a number and a pattern that is not a valid regex
    /// each fail the whole load, leaving no Config, unlike short lines, which are passed over.
    /// </summary>
    [Theory]
    [InlineData("|enable|loud|.*|console")]
    [InlineData("|enable|2|.*|console")]
    [InlineData("|enable|info|([|console")]
    public void BadRulesFailTheLoadAsInvalidFormat(string line)
    {
        LoadConfigResult result = Config.Load(new[] { line });
        Assert.False(result.IsSuccessful);
        Assert.Equal(WLoggerLoadError.InvalidFormat, result.Error);
        Assert.Null(result.Config);
    }

    [Fact]
    public void LoadingFromFiles()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-wlogger-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A missing file comes back as an error code, not as an exception.
            Assert.Equal(WLoggerLoadError.NotFound, Config.LoadFromFile(Path.Combine(dir, "none.txt")).Error);
            string path = Path.Combine(dir, "log.txt");
            File.WriteAllLines(path, new[] { "|enable|warn|.*|console" });
            LoadConfigResult loaded = Config.LoadFromFile(path);
            Assert.True(loaded.IsSuccessful);
            Assert.Equal(LogLevel.Warn, Assert.Single(loaded.Config!.LogConfigs).Level);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void LaterRulesOverrideEarlierOnesBitByBit()
    {
        Config.RegisterAppender("console", new Recorder());
        Config.RegisterAppender("logfile", new Recorder());
        // console has slot 0 (bit 1) and logfile slot 1 (bit 2). An enabling rule covers its level
        // and those more severe; a disabling rule covers its level and those less severe.
        Config.Current = new Config(new[] { "|enable|info|.*|console,logfile", "|disable|debug|^Noisy|logfile" });

        Assert.Equal(3u, Config.GetAppenders("NoisyThing", LogLevel.Info));
        Assert.Equal(3u, Config.GetAppenders("NoisyThing", LogLevel.Warn));
        Assert.Equal(3u, Config.GetAppenders("NoisyThing", LogLevel.Error));
        Assert.Equal(0u, Config.GetAppenders("NoisyThing", LogLevel.Debug));
        Assert.Equal(0u, Config.GetAppenders("NoisyThing", LogLevel.Trace));
        // An empty logger name gets no appenders, although .* would match it.
        Assert.Equal(0u, Config.GetAppenders("", LogLevel.Error));

        Config.Current = new Config(new[] { "|enable|trace|.*|console,logfile", "|disable|debug|^Noisy|logfile" });
        // The first rule sets both bits, 3, and the second clears logfile's 2 for names starting
        // with Noisy at Debug, leaving 1. Info lies above the disabling level and keeps 3.
        Assert.Equal(1u, Config.GetAppenders("NoisyThing", LogLevel.Debug));
        Assert.Equal(3u, Config.GetAppenders("NoisyThing", LogLevel.Info));
        Assert.Equal(3u, Config.GetAppenders("Quiet", LogLevel.Trace));
    }

    [Fact]
    public void RulesWithPlayerIdsApplyOnlyToThosePlayers()
    {
        Config.RegisterAppender("console", new Recorder());
        Config.Current = new Config(new[] { "|enable|info|.*|console|p1,p2" });
        // With no player set, a rule that lists players does not apply.
        Assert.Equal(0u, Config.GetAppenders("Any", LogLevel.Info));
        Config.PlayerId = "p3";
        Assert.Equal(0u, Config.GetAppenders("Any", LogLevel.Info));
        Config.PlayerId = "p2";
        Assert.Equal(1u, Config.GetAppenders("Any", LogLevel.Info));
    }

    [Fact]
    public void ASlowPatternCountsAsNoMatch()
    {
        Config.RegisterAppender("console", new Recorder());
        Config.Current = new Config(new[] { "|enable|info|^(a+)+$|console" });
        Assert.Equal(1u, Config.GetAppenders("aaaa", LogLevel.Info));
        // The nested + allows exponentially many ways to split 40 letters before the ! rules each
        // out, so an unlimited match would hang the test. The short name above shows the same rule
        // working normally.
        Assert.Equal(0u, Config.GetAppenders(new string('a', 40) + "!", LogLevel.Info));
    }

    [Fact]
    public void TheDefaultRuleSendsInfoAndAboveToConsoleAndLogfile()
    {
        Config.RegisterAppender("logfile", new Recorder());
        // Registration trims and lower-cases too, so this name meets the console of the default
        // rule.
        Config.RegisterAppender("Console ", new Recorder());
        Config.Current = null!;
        Config.LogConfig rule = Assert.Single(Config.Current.LogConfigs);
        Assert.True(rule.Enable);
        Assert.Equal(LogLevel.Info, rule.Level);
        // Both appenders are included, so the mask is 1 + 2 = 3 whichever was registered first.
        Assert.Equal(3u, Config.GetAppenders("Any", LogLevel.Info));
        Assert.Equal(0u, Config.GetAppenders("Any", LogLevel.Debug));
    }

    [Fact]
    public void AppenderSlotsAndTheirLimit()
    {
        int changes = 0;
        Action onChange = () => changes++;
        Config.OnConfigChanged += onChange;
        try
        {
            var first = new Recorder();
            var replacement = new Recorder();
            // A missing name or appender is refused with false and raises no event, as the count
            // of 1 after the next registration shows.
            Assert.False(Config.RegisterAppender(null, first));
            Assert.False(Config.RegisterAppender("x", null));
            Assert.True(Config.RegisterAppender(" First ", first));
            Assert.Equal(1, changes);
            // The name equals " First " once trimmed and lower-cased, so the new appender takes
            // over slot 0 and no event is raised.
            Assert.True(Config.RegisterAppender("first", replacement));
            Assert.Equal(1, changes);
            Assert.Same(replacement, Config.GetAppender(0));
            for (int i = 1; i < Config.MaxAppenders; i++) Assert.True(Config.RegisterAppender("a" + i, new Recorder()));
            Assert.False(Config.RegisterAppender("one too many", new Recorder()));
            // Slots 0 to 30 are filled, which makes the limit 31.
            Assert.NotNull(Config.GetAppender(30));
            Assert.Null(Config.GetAppender(31));
            Assert.Null(Config.GetAppender(-1));

            Config.ClearAppenders();
            Assert.Null(Config.GetAppender(0));
            // One event per newly taken slot: 1 for the first and 30 from the loop. Replacing,
            // being refused and clearing add none.
            Assert.Equal(Config.MaxAppenders, changes);
        }
        finally
        {
            Config.OnConfigChanged -= onChange;
        }
    }

    [Fact]
    public void RuleListChangesRaiseTheEventOnlyWhenTheyChangeSomething()
    {
        int changes = 0;
        Action onChange = () => changes++;
        Action throwing = () => throw new InvalidOperationException();
        // Subscribed ahead of the counter, so the count only grows if one handler's exception does
        // not stop the next handler or reach the caller.
        Config.OnConfigChanged += throwing;
        Config.OnConfigChanged += onChange;
        try
        {
            Config config = Config.Current;
            var rule = new Config.LogConfig(true, LogLevel.Warn, ".*", new[] { "console" }, null, safeMode: false);
            Assert.True(config.AddLogConfig(rule));
            Assert.False(config.AddLogConfig(rule));
            Assert.True(config.RemoveLogConfig(rule));
            Assert.False(config.RemoveLogConfig(rule));
            Config.PlayerId = "p";
            // The add, the remove and the new PlayerId make three; the repeated add and remove
            // return false and raise nothing.
            Assert.Equal(3, changes);
            Assert.Empty(config.LogConfigs);
        }
        finally
        {
            Config.OnConfigChanged -= throwing;
            Config.OnConfigChanged -= onChange;
        }
    }

    [Fact]
    public void SafeModeLeavesAnEmptyRule()
    {
        // In safe mode a bad pattern yields an inert rule: disabled, no appenders and matching no
        // name. Without it, the constructor lets the regex error through.
        var rule = new Config.LogConfig(true, LogLevel.Error, "([", new[] { "console" }, new[] { "p" }, safeMode: true);
        Assert.False(rule.Enable);
        Assert.Equal(LogLevel.Trace, rule.Level);
        Assert.Empty(rule.Appenders);
        Assert.False(rule.Matches("anything"));
        Assert.False(rule.Matches(""));
        Assert.Throws<RegexParseException>(() => new Config.LogConfig(true, LogLevel.Error, "([", null, null, safeMode: false));
    }

    [Fact]
    public void ConfiguredLoggersDeliverToTheirAppendersInSlotOrder()
    {
        var console = new Recorder();
        var file = new Recorder();
        Config.RegisterAppender("console", console);
        Config.RegisterAppender("logfile", file);
        Config.RegisterAppender("broken", new Broken());
        Config.Current = new Config(new[] { "|enable|info|.*|broken,logfile", "|enable|error|.*|console" });

        var logger = new Logger("Game.Board");
        // A new logger has empty masks, so even Error is off until it is configured.
        Assert.False(logger.IsEnabled(LogLevel.Error));
        logger.ConfigureAppenders();
        // The slots are console 1, logfile 2 and broken 4. Info gets 4 + 2 = 6, and at Error the
        // second rule adds console for 7.
        Assert.Equal(6u, logger.GetAppenders(LogLevel.Info));
        Assert.Equal(7u, logger.GetAppenders(LogLevel.Error));
        Assert.False(logger.IsEnabled(LogLevel.Debug));
        Assert.Equal(0u, logger.GetAppenders((LogLevel)9));

        // The mask includes the throwing appender, so this also checks that its exception does not
        // reach the caller.
        logger.WriteMessageToAppenders(LogLevel.Error, "n", "m", null, null, DateTime.UtcNow);
        Assert.Equal(new[] { "Error n m" }, console.Lines);
        Assert.Equal(new[] { "Error n m" }, file.Lines);

        // The level operations write nothing in this system.
        logger.Error("quiet {0}", 1);
        logger.DoLog(LogLevel.Error, null, "quiet");
        Assert.Single(console.Lines);
    }

    /// <summary>
    /// Stands for an appender whose output fails on every write.
    /// </summary>
    private sealed class Broken : IAppender
    {
        public void WriteMessage(LogLevel level, string name, string message, Exception? exception) => throw new IOException("disk");
    }
}

