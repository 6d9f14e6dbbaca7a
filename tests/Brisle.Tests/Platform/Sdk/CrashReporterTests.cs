/*
 * Checks the crash reporter against a real temporary folder: its dependency check, the lines it
 * keeps in memory and the report file it appends to. The test framework builds a new instance for
 * each test, so every test has its own randomly named folder and a host over it. The tests take
 * the reporter from that host with CrashReporter.For, drive it through DefaultApp.Log or
 * CheckDependencies, then compare memory with disk.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;

namespace Brisle.Tests.Platform.Sdk;

public class CrashReporterTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-crash-" + Guid.NewGuid().ToString("N"));
    private readonly HostContext host;

    public CrashReporterTests() => host = new HostContext(dir, new ManualClock());

    /// <summary>
    /// The recursive delete throws if the folder does not exist, so it must have been created by
    /// the time a test ends.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(CrashReporterStatus.Available)]
    [InlineData(CrashReporterStatus.Missing)]
    public async Task TheDependencyCheckAnswersTheConfiguredStatusOnAPoolThreadAndIsRecorded(CrashReporterStatus status)
    {
        CrashReporter reporter = CrashReporter.For(host);
        Assert.Same(reporter, CrashReporter.For(host));
        reporter.DependencyStatus = status;
        using var gate = new ManualResetEventSlim(false);
        // The gate holds the answer back until the continuation is attached. On an already
        // finished check, ExecuteSynchronously could run the continuation on the calling thread
        // and record the wrong one.
        reporter.AnswerGate = gate;

        var answeredOn = new TaskCompletionSource<(CrashReporterStatus, bool)>();
        _ = reporter.CheckDependencies().ContinueWith(
            t => answeredOn.SetResult((t.Result, Thread.CurrentThread.IsThreadPoolThread)),
            TaskContinuationOptions.ExecuteSynchronously);
        gate.Set();

        Assert.Equal((status, true), await answeredOn.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, reporter.DependencyChecks);
    }

    [Fact]
    public void TextsAreKeptInMemoryUpToTheLimitAndAppendedToTheReportFile()
    {
        CrashReporter reporter = CrashReporter.For(host);
        int total = CrashReporter.KeptLineCount + 5;
        for (int i = 0; i < total; i++) reporter.DefaultApp.Log("line " + i);

        Assert.Equal(Enumerable.Range(5, CrashReporter.KeptLineCount).Select(i => "line " + i), reporter.RecentLines);
        Assert.Equal(Path.Combine(dir, "crash-reports"), reporter.ReportPath);
        Assert.Equal(Enumerable.Range(0, total).Select(i => "line " + i), File.ReadAllLines(reporter.ReportPath));
    }

    [Fact]
    public void AnUnwritableReportFileLosesNoTextFromMemory()
    {
        CrashReporter reporter = CrashReporter.For(host);
        // A folder at the report path makes appending to it as a file fail.
        Directory.CreateDirectory(reporter.ReportPath);
        reporter.DefaultApp.Log("still kept");
        Assert.Equal(new[] { "still kept" }, reporter.RecentLines);
    }

    [Fact]
    public void TheReportFileIsMovedAsideOnceItPassesItsLimitSoItNeverFillsTheDisk()
    {
        CrashReporter reporter = CrashReporter.For(host);
        // With a one-byte line end, 1023 characters make exactly 1024 bytes in the file, which the
        // size sums below rely on.
        string line = new('x', 1023);
        int lines = (int)(CrashReporter.MaxReportBytes / 1024) + 10;
        for (int i = 0; i < lines; i++) reporter.DefaultApp.Log(line);

        long current = new FileInfo(reporter.ReportPath).Length;
        long previous = new FileInfo(reporter.ReportPath + ".1").Length;
        // The move comes only after the limit is passed, so the old file overshoots it by one line
        // at most.
        Assert.True(previous > CrashReporter.MaxReportBytes && previous <= CrashReporter.MaxReportBytes + 1024);
        Assert.Equal(lines * 1024L, previous + current);
    }
}
