/*
 * Checks how LogServiceAppender turns a log line into a batch for the log service, here one that
 * only records. A line is first held against the reasons not to send it: it comes from the service
 * itself, the service is disposed, or the sampler refuses it. What remains becomes an entry with
 * its exception details, masked credentials and package keys, while the device facts travel beside
 * it as batch modifiers. Most tests read the result through Sent.
 */
using System.Diagnostics;
using Brisle.Platform.Engine;
using Brisle.Tests.game;
using Welkor.Core.WLogger;
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Log;

public sealed class LogServiceAppenderTests : IDisposable
{
    private static readonly DateTime At = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    private readonly GameTestHost host = new();
    private readonly RecordingLogService service = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A null sampler means that no line is sampled out.
    /// </summary>
    private LogServiceAppender NewAppender(LogSampler? sampler = null, params LogServiceAppender.IEntryModifier[] modifiers) =>
        new(sampler, service, modifiers);

    /// <summary>
    /// Each read also asserts that a batch holds exactly one entry, so the tests using it check
    /// that rule in passing.
    /// </summary>
    private List<Dictionary<string, string>> Sent => service.Batches.Select(b => Assert.Single(b.Entries).Entry!).ToList();

    private sealed class SetModifier(string key, string value) : LogServiceAppender.IEntryModifier
    {
        public void Modify(Dictionary<string, string> entry) => entry[key] = value;
    }

    /// <summary>
    /// An exception that was never thrown has no stack trace. The override lets a test choose the
    /// text, for example one that is too long or holds a secret.
    /// </summary>
    private sealed class TraceException(string trace, string message = "") : Exception(message)
    {
        public override string StackTrace => trace;
    }

    [Fact]
    public void ALineBecomesAOneEntryBatchWithItsKeysTheModifiersAndTheDeviceFacts()
    {
        AppFacts.Current.EngineVersion = "9.8";
        // The modifier replaces the logName "Game.Board" by one inside a known package. That
        // PackageName follows the new name shows that the given modifiers run before the package
        // is looked up.
        LogServiceAppender appender = NewAppender(null, new SetModifier("logName", "Welkor.Wdk.Services.Common.Client"));

        appender.WriteMessage(LogLevel.Warn, "Game.Board", "moved", null, null, At);

        (List<LogEntry> entries, Dictionary<string, string>? modifiers) = Assert.Single(service.Batches);
        Assert.Equal("warn", Assert.Single(entries).Level);
        Assert.Equal(new Dictionary<string, string>
        {
            ["logName"] = "Welkor.Wdk.Services.Common.Client",
            ["logLevel"] = "warn",
            ["message"] = "moved",
            ["occurredAtTime"] = "2026-03-04 05:06:07+00:00",
            ["PackageName"] = "Welkor.Wdk.Services.Common",
            ["PackageVersion"] = "1.1.45",
        }, entries[0].Entry);
        // The device facts are not repeated in the entry; they go with the batch. The comparison
        // includes their order.
        Assert.Equal(new[] { "DeviceOS", "DeviceId", "DeviceCarrier", "DeviceLocale", "DeviceFormFactor", "DeviceManufacturer",
            "DeviceModel", "DeviceClientId", "DevicePlatform", "EngineVersion" }, modifiers!.Keys);
        Assert.Equal("9.8", modifiers["EngineVersion"]);
    }

    /// <summary>
    /// The middle three rows are lines the log service causes itself: its request address, its
    /// notice about dropped messages and its own logger name. Sending them would make each delivery
    /// produce new lines to deliver.
    /// </summary>
    [Theory]
    [InlineData("Game.Board", "fine", false, true)]
    [InlineData("Game.Board", "POST https://x/log/v1/app/1/levels", false, false)]
    [InlineData("Game.Board", "Dropping log messages: 3", false, false)]
    [InlineData("Welkor.Wdk.Services.Log.LogService", "fine", false, false)]
    [InlineData("Game.Board", "fine", true, false)]
    public void LinesOfTheServiceItselfOrForADisposedServiceAreNotSent(string name, string message, bool disposed, bool sent)
    {
        LogServiceAppender appender = NewAppender();
        // Marked after the appender was made, so the state has to be checked when a line is
        // written and not only in the constructor.
        if (disposed) service.MarkDisposed();

        appender.WriteMessage(LogLevel.Info, name, message, null, null, At);

        Assert.Equal(sent ? 1 : 0, service.Batches.Count);
    }

    /// <summary>
    /// Rates of 1 and 0 make the outcome certain, whatever the sampler draws. Even an error with an
    /// exception is subject to it.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1)]
    [InlineData(0.0, 0)]
    public void TheSamplerGatesEveryLine(double rate, int sent)
    {
        NewAppender(new LogSampler(rate, false)).WriteMessage(LogLevel.Error, "Game", "x", new InvalidOperationException(), null, At);

        Assert.Equal(sent, service.Batches.Count);
    }

    [Fact]
    public void AnExceptionChainGivesAllTypeNamesOutermostFirstAndTheInnermostMessageAndTrace()
    {
        var innermost = new ArgumentException("deepest");
        var chain = new InvalidOperationException("outer", new IOException("middle", innermost));

        NewAppender().WriteMessage(LogLevel.Error, "Game", "failed", chain, new StackTrace(), At);

        Dictionary<string, string> entry = Assert.Single(Sent);
        // Type names are joined with a hyphen along the InnerException chain, while message and
        // trace come from its last link.
        Assert.Equal("System.InvalidOperationException-System.IO.IOException-System.ArgumentException", entry["exceptionType"]);
        Assert.Equal("deepest", entry["exceptionMessage"]);
        // The innermost exception was never thrown and has no trace, which is written as the text
        // "null". The StackTrace passed to the call does not take its place.
        Assert.Equal("null", entry["stackTrace"]);
    }

    [Fact]
    public void AThrownExceptionCarriesItsOwnTraceCutAt5000AndALineWithoutOneCarriesTheAppendersTrace()
    {
        Exception thrown;
        // Only throwing gives the exception a real stack trace, with this method's name in it.
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (Exception e)
        {
            thrown = e;
        }
        LogServiceAppender appender = NewAppender();

        appender.WriteMessage(LogLevel.Error, "Game", "a", thrown, null, At);
        // 6000 characters go in and the first 5000 are kept.
        appender.WriteMessage(LogLevel.Error, "Game", "b", new TraceException(new string('s', 6000)), null, At);
        // Without an exception the trace passed by the caller is used, and no exception keys are
        // written.
        appender.WriteMessage(LogLevel.Error, "Game", "c", null, new StackTrace(), At);
        // With neither an exception nor a trace the key is left out, unlike the text "null"
        // written for an exception without a trace.
        appender.WriteMessage(LogLevel.Info, "Game", "d", null, null, At);

        Assert.Contains(nameof(AThrownExceptionCarriesItsOwnTraceCutAt5000AndALineWithoutOneCarriesTheAppendersTrace), Sent[0]["stackTrace"]);
        Assert.Equal(new string('s', 5000), Sent[1]["stackTrace"]);
        Assert.Contains(nameof(AThrownExceptionCarriesItsOwnTraceCutAt5000AndALineWithoutOneCarriesTheAppendersTrace), Sent[2]["stackTrace"]);
        Assert.False(Sent[2].ContainsKey("exceptionType"));
        Assert.False(Sent[3].ContainsKey("stackTrace"));
    }

    [Fact]
    public void AnAggregateIsFlattenedIntoOneEntryPerInnerException()
    {
        // The nested aggregate is opened as well: one exception outside and two inside give three
        // entries, and none for the aggregates themselves.
        var aggregate = new AggregateException(new IOException("one"),
            new AggregateException(new ArgumentException("two"), new TimeoutException("three")));

        NewAppender().WriteMessage(LogLevel.Error, "Game", "many", aggregate, new StackTrace(), At);

        Assert.Equal(new[] { "System.IO.IOException", "System.ArgumentException", "System.TimeoutException" },
            Sent.Select(e => e["exceptionType"]));
        Assert.Equal(new[] { "one", "two", "three" }, Sent.Select(e => e["exceptionMessage"]));
        Assert.All(Sent, e => Assert.Equal("null", e["stackTrace"]));
    }

    /// <summary>
    /// The pairs are a text and its masked form. A header loses its value up to the end of the
    /// line, a JSON field up to the closing quote, and free text only the word after "token", so
    /// the comma behind it stays. Text without credentials must come back unchanged.
    /// </summary>
    public static TheoryData<string, string> Secrets => new()
    {
        { "request.header: Authorization = token abc.DEF-123\nrequest.header: Accept = */*",
            "request.header: Authorization = ***\nrequest.header: Accept = */*" },
        { "request.header: app-secret = s3cr3t", "request.header: app-secret = ***" },
        { "{\"Authorization\":\"Bearer xyz\",\"n\":1}", "{\"Authorization\":\"***\",\"n\":1}" },
        { "refresh failed for token 9f8e7d, retrying", "refresh failed for token ***, retrying" },
        { "no credentials here", "no credentials here" },
    };

    [Theory]
    [MemberData(nameof(Secrets))]
    public void CredentialsAreMaskedInTheMessageTheExceptionMessageAndTheTrace(string text, string masked)
    {
        LogServiceAppender appender = NewAppender();

        appender.WriteMessage(LogLevel.Info, "Game", text, null, null, At);
        // The same text serves as message and trace of the exception, so one call covers both
        // remaining fields.
        appender.WriteMessage(LogLevel.Error, "Game", "x", new TraceException(text, text), null, At);

        Assert.Equal(masked, Sent[0]["message"]);
        Assert.Equal(masked, Sent[1]["exceptionMessage"]);
        Assert.Equal(masked, Sent[1]["stackTrace"]);
    }

    /// <summary>
    /// The answer tells a caller whether a trace is wanted for a line, so lower levels can be
    /// spared the cost of capturing one.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Error, true)]
    [InlineData(LogLevel.Warn, false)]
    [InlineData(LogLevel.Trace, false)]
    public void OnlyErrorsAskForTheStackTrace(LogLevel level, bool uses) =>
        Assert.Equal(uses, NewAppender().UsesStackTraceForLevel(level));
}
