using Brisle.Platform.Engine;

namespace Brisle.Platform.Sdk;

/// <summary>
/// The crash-reporting service of the simulated device. It keeps the texts it is given: the last
/// <see cref="KeptLineCount"/> in memory, for tests, and every one appended to <see cref="ReportFileName"/>
/// in the data folder, where a real service would hold them until the next crash report.
/// </summary>
public sealed class CrashReporter
{
    public const string ReportFileName = "crash-reports";
    public const int KeptLineCount = 200;

    private readonly LineFile file;
    private readonly object gate = new();
    private readonly Queue<string> recent = new();
    private int dependencyChecks;
    private volatile CrashReporterStatus dependencyStatus = CrashReporterStatus.Available;

    public CrashReporter(string dataPath)
    {
        file = new LineFile(Path.Combine(dataPath, ReportFileName));
        DefaultApp = new CrashApp(this);
    }

    /// <summary>The device's crash reporter, made on first use.</summary>
    public static CrashReporter For(HostContext host) => host.GetOrAdd(h => new CrashReporter(h.DataPath));

    public string ReportPath => file.Path;

    /// <summary>The one application instance that log texts are given to.</summary>
    public CrashApp DefaultApp { get; }

    /// <summary>What the next dependency checks answer; tests set other values.</summary>
    public CrashReporterStatus DependencyStatus
    {
        get => dependencyStatus;
        set => dependencyStatus = value;
    }

    public int DependencyChecks => Volatile.Read(ref dependencyChecks);

    /// <summary>
    /// Checks the service's dependencies. Like a real service, it answers on a pool thread, and
    /// continuations that run synchronously run there too.
    /// </summary>
    public Task<CrashReporterStatus> CheckDependencies()
    {
        Interlocked.Increment(ref dependencyChecks);
        CrashReporterStatus answer = dependencyStatus;
        var done = new TaskCompletionSource<CrashReporterStatus>();
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (source, status, gate) = ((TaskCompletionSource<CrashReporterStatus>, CrashReporterStatus, ManualResetEventSlim?))state!;
            gate?.Wait();
            source.SetResult(status);
        }, (done, answer, AnswerGate));
        return done.Task;
    }

    /// <summary>Tests hold the answer here until they have attached to the check.</summary>
    internal ManualResetEventSlim? AnswerGate { get; set; }

    /// <summary>The texts received, oldest first, at most <see cref="KeptLineCount"/>.</summary>
    public IReadOnlyList<string> RecentLines
    {
        get { lock (gate) return recent.ToArray(); }
    }

    internal void Append(string text)
    {
        lock (gate)
        {
            recent.Enqueue(text);
            while (recent.Count > KeptLineCount) recent.Dequeue();
            file.Append(text);
        }
    }

    /// <summary>The size at which the report file is moved to "crash-reports.1" and started again.</summary>
    public const long MaxReportBytes = LineFile.MaxBytes;
}
