using System.ComponentModel;
using System.Diagnostics;

namespace Brisle.Platform.Engine;

/// <summary>One request to open a link, as recorded by <see cref="LinkOpener"/>.</summary>
public readonly record struct LinkRequest(string Link, bool Opened);

/// <summary>
/// Opens links in the desktop's browser. Only an absolute https or http URI is handed on, to the desktop
/// opener as a single argument and never through a shell, so a link cannot smuggle in a command; anything
/// else (a store's "market:" link, a relative path, a file) is refused with a Warn. Every request is recorded.
/// </summary>
public sealed class LinkOpener
{
    public const string DesktopOpener = "xdg-open";

    private readonly AppLog log;
    private readonly List<LinkRequest> requests = new();
    private readonly object gate = new();

    /// <param name="start">Starts the opener; tests pass a recorder. Default: <see cref="StartProcess"/>.</param>
    public LinkOpener(AppLog log, Action<ProcessStartInfo>? start = null)
    {
        this.log = log;
        Start = start ?? StartProcess;
    }

    public Action<ProcessStartInfo> Start { get; set; }

    public IReadOnlyList<LinkRequest> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    public static bool IsOpenable(string? link) =>
        link != null
        && Uri.TryCreate(link, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>True when the link was handed to the opener.</summary>
    public bool Open(string? link)
    {
        if (!IsOpenable(link))
        {
            Record(link ?? string.Empty, false);
            log.Warning($"Refused to open the link '{link}': only http and https links are opened.");
            return false;
        }
        var info = new ProcessStartInfo(DesktopOpener) { UseShellExecute = false };
        info.ArgumentList.Add(new Uri(link!).AbsoluteUri);
        try
        {
            Start(info);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            Record(link!, false);
            log.Warning($"Could not open the link '{link}': {ex.Message}");
            return false;
        }
        Record(link!, true);
        return true;
    }

    private void Record(string link, bool opened)
    {
        lock (gate) requests.Add(new LinkRequest(link, opened));
    }

    public static void StartProcess(ProcessStartInfo info)
    {
        using Process? process = Process.Start(info);
    }

    public static LinkOpener Of(HostContext host) => host.GetOrAdd(static h => new LinkOpener(h.Log));
    public static LinkOpener Current => Of(Host.Current);
}
