using Brisle.Platform.Sdk;
using Brisle.Utilities.Logging;
using Welkor.Wdk.Services.Kel;

namespace Brisle.Tests.Kit.Services.Kel;

/// <summary>
/// Catches the game logger's lines (through the crash reporter's breadcrumbs, which it feeds as it logs) and
/// starts with no stored reply digest, as a fresh process does. Both are statics: users run in "KitStatics".
/// </summary>
public sealed class KelLogCapture : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kel-log").FullName;
    private readonly CrashReporter reporter;

    public KelLogCapture()
    {
        KelReplyLog.Reset();
        reporter = new CrashReporter(folder);
        Logger.CrashReporterApp = reporter.DefaultApp;
    }

    public IReadOnlyList<string> Lines => reporter.RecentLines;

    public void Dispose()
    {
        Logger.CrashReporterApp = null;
        KelReplyLog.Reset();
        Directory.Delete(folder, true);
    }
}
