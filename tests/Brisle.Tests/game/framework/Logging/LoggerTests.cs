/*
 * Checks the static Logger from end to end: the builder's defaults, what reaches the log file, the
 * console and the crash reporter, and the Welkor appender in front of it. Each test gets a fresh
 * folder whose host is made current before a config is built, because the builder takes its path
 * and time from there. Logger keeps its system and configuration in static state, so it is reset
 * before and after each test. File checks log some lines, have them written, then read them back
 * with ReadLogs.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.Utilities.Logging;

namespace Brisle.Tests.game.framework.Logging;

/// <summary>
/// Tests of one collection do not run in parallel with one another, which the static Logger and the
/// current host need.
/// </summary>
[Collection("KitStatics")]
public class LoggerTests : IDisposable
{
    private readonly LogTestFolder folder = new();
    private readonly IDisposable hostScope;

    public LoggerTests()
    {
        Logger.Reset();
        hostScope = Host.Use(folder.Host);
    }

    public void Dispose()
    {
        // Reset comes while the host is still current and the folder still exists, so the logging
        // system is put away before the things it uses.
        Logger.Reset();
        hostScope.Dispose();
        folder.Dispose();
    }

    /// <summary>The start-up component's settings.</summary>
    private static LoggerConfig GameConfig(bool production) => new LoggerConfig.Builder()
        .Prefix("Brisle-")
        .RotationDays(7)
        .MaxArchiveFiles(100)
        .AutoSaveInterval(new TimeSpan(0, 0, 1))
        .SetProductionMode(production)
        .EnableConsoleLogs(!production)
        .EnableNativeLogs()
        .Build();

    [Fact]
    public void TheBuilderStartsFromTheDeviceAndTheKitDefaults()
    {
        LoggerConfig config = new LoggerConfig.Builder().Build();
        Assert.Equal(folder.Path + "/", config.Path);
        Assert.Equal("welkor-", config.LogPrefix);
        Assert.Equal(0, config.RotationThreshold);
        Assert.Equal(10, config.MaxEntryCount);
        Assert.Equal(TimeSpan.FromSeconds(10), config.AutoSaveInterval);
        Assert.Equal(5, config.MaxArchiveFiles);
        Assert.Equal(131072, config.MaxFileSize);
        Assert.Equal(1572864, config.MaxTotalLogSize);
        Assert.False(config.EnableConsoleLogs);
        Assert.False(config.EnableNativeLogs);
        Assert.True(config.IsTestMode());
        // The manual clock has not moved, so equality shows that the time comes from the host and
        // not from the system.
        Assert.Equal(LogTestFolder.Start, config.TimeProvider.GetTime());
    }

    [Fact]
    public void BeforeInitializeLinesAreDroppedAndReadLogsGivesNone()
    {
        Logger.Info("lost");
        Logger.Warn("lost");
        Logger.Error("lost");
        Logger.Debug("lost");
        Assert.Null(Logger.ReadLogs());
        Assert.Empty(folder.ConsoleMessages);
        Assert.Empty(folder.LogFiles());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithTheGameSettingsLinesReachTheFileAndDebugOnlyTheConsoleOfATestBuild(bool production)
    {
        Logger.Initialize(GameConfig(production));
        Assert.Equal(new[] { "Brisle-20260314-09.26.53.589.log" }, folder.LogFiles());

        Logger.Debug("debug only");
        Logger.Warn("careful");
        Logger.Error("failed");
        // Debug adds no file line, so the warning, the error and eight infos make the 10 lines
        // expected, with "info 7" at index 9.
        for (int i = 0; i < 8; i++) Logger.Info("info " + i);
        Logger.WriteAllPending();

        string[] lines = Logger.ReadLogs()!.TrimEnd('\n').Split('\n');
        Assert.Equal(10, lines.Length);
        Assert.EndsWith(" | W | careful", lines[0]);
        Assert.EndsWith(" | E | failed", lines[1]);
        Assert.EndsWith(" | I | info 7", lines[9]);
        Assert.DoesNotContain(lines, l => l.Contains("debug only", StringComparison.Ordinal));

        // Warn and Error copies also arrive as LogType.Log, so this one filter finds all three.
        // With production on, console copies are off and the list is empty.
        string[] console = folder.ConsoleMessages.Where(m => m.Type == LogType.Log).Select(m => m.Message).ToArray();
        Assert.Equal(production ? Array.Empty<string>() : new[] { "debug only", "careful", "failed" }, console.Take(3));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EngineExceptionsAreCapturedOnlyWhenRunningOnADevice(bool onDevice)
    {
        AppFacts.Of(folder.Host).IsOnDevice = onDevice;
        Logger.Initialize(GameConfig(production: true));
        // On a device 12 lines are expected: this message, its trace and ten infos. Off it there
        // are only the ten.
        folder.Console.Raise("it broke", "at Frame()", LogType.Exception);
        for (int i = 0; i < 10; i++) Logger.Info("info " + i);
        Logger.WriteAllPending();

        // On a device the captured line and its trace come first.
        string[] lines = Logger.ReadLogs()!.TrimEnd('\n').Split('\n');
        Assert.Equal(onDevice, lines[0].EndsWith(" | E | it broke", StringComparison.Ordinal));
        if (onDevice) Assert.Equal("at Frame()", lines[1]);
        Assert.Equal(10 + (onDevice ? 2 : 0), lines.Length);
    }

    [Fact]
    public void ASecondInitializeKeepsTheRunningSystemAndOnlyReplacesTheKeptConfiguration()
    {
        Logger.Initialize(GameConfig(production: true));
        ILoggingSystem first = Logger.System!;
        // Five seconds on, a second log file would get another name, so the single file below
        // shows that none was opened.
        folder.Clock.Advance(5);
        Logger.Initialize(GameConfig(production: false));

        Assert.Same(first, Logger.System);
        Assert.Single(folder.LogFiles());
        // Only the second configuration lets Debug reach the console, since the first had console
        // copies off.
        Logger.Debug("now visible");
        Assert.Contains(("now visible", LogType.Log), folder.ConsoleMessages);
    }

    [Fact]
    public async Task LinesReachTheCrashReporterOnlyOnceItsCheckHasPublishedTheApp()
    {
        Logger.Initialize(GameConfig(production: true));
        CrashReporter reporter = CrashReporter.For(folder.Host);
        Logger.Info("before the check");

        bool answeredOnPool = false;
        // The continuation asks to run on the thread that completes the check, so its thread shows
        // where the answer came. The app is handed to Logger only if the reporter is available.
        Task published = reporter.CheckDependencies().ContinueWith(check =>
        {
            answeredOnPool = Thread.CurrentThread.IsThreadPoolThread;
            if (check.Result == CrashReporterStatus.Available) Logger.CrashReporterApp = reporter.DefaultApp;
        }, TaskContinuationOptions.ExecuteSynchronously);
        await published.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(answeredOnPool);

        Logger.Info("info");
        Logger.Warn("warn");
        Logger.Error("error");
        Logger.Debug("debug");
        // "before the check" is missing because Logger had no app then and does not send earlier
        // lines later. Debug is not forwarded even with an app.
        Assert.Equal(new[] { "info", "warn", "error" }, reporter.RecentLines);
        Assert.Equal(1, reporter.DependencyChecks);
    }

    [Theory]
    [InlineData(Welkor.Core.WLogger.LogLevel.Trace, "I")]
    [InlineData(Welkor.Core.WLogger.LogLevel.Info, "I")]
    [InlineData(Welkor.Core.WLogger.LogLevel.Warn, "W")]
    [InlineData(Welkor.Core.WLogger.LogLevel.Error, "E")]
    [InlineData(Welkor.Core.WLogger.LogLevel.Debug, null)]
    public void TheKitAppenderWritesNameAndMessageAtTheMatchingLevel(Welkor.Core.WLogger.LogLevel level, string? letter)
    {
        // A zero interval has each line written at once, so ReadLogs needs no WriteAllPending
        // before it.
        Logger.Initialize(new LoggerConfig.Builder().Prefix("Brisle-").AutoSaveInterval(TimeSpan.Zero).EnableConsoleLogs(true).Build());
        new LoggerAppender().WriteMessage(level, "Net", "request sent", new InvalidOperationException("ignored"));

        string logs = Logger.ReadLogs()!;
        if (letter == null)
        {
            Assert.Equal("", logs);
            Assert.Contains(("Net request sent", LogType.Log), folder.ConsoleMessages);
        }
        else
        {
            // Name and message are joined by a space, and the text of the exception passed along
            // stays out of the file.
            Assert.EndsWith($" | {letter} | Net request sent\n", logs);
            Assert.DoesNotContain("ignored", logs);
        }
    }
}
