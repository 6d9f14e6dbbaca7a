namespace Brisle.Platform.Sdk;

/// <summary>The crash reporter's application instance; the game hands it its log texts.</summary>
public sealed class CrashApp
{
    internal CrashApp(CrashReporter reporter) => Reporter = reporter;

    public CrashReporter Reporter { get; }

    /// <summary>Adds a text to the breadcrumbs that a crash report would carry.</summary>
    public void Log(string text) => Reporter.Append(text ?? string.Empty);
}
