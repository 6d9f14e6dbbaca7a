using Brisle.Platform.Engine;

namespace Brisle.Platform.Sdk;

/// <summary>
/// The advertising service of the simulated device. No ad network is reached: loads end as the
/// <see cref="Script"/> says after its delays, and the scene's <see cref="AdsPlaceholders"/> draws what a
/// player would see. Every event is raised on the main thread on a later frame than the call that caused
/// it, so a caller may subscribe after calling. Every call and every raised event is recorded in order.
/// </summary>
public sealed class AdsSdk
{
    public const string TopCenter = "TopCenter";
    /// <summary>Error code of a load asked for before initialisation.</summary>
    public const int NotInitializedErrorCode = -1;

    private readonly HostContext host;
    private readonly List<string> calls = new();
    private readonly List<string> shownInterstitials = new();
    private readonly HashSet<string> readyInterstitials = new(StringComparer.Ordinal);
    private readonly HashSet<string> bannerPlugins = new(StringComparer.Ordinal);
    private readonly HashSet<string> interstitialPlugins = new(StringComparer.Ordinal);
    private readonly List<Pending> pending = new();
    private readonly List<Pending> due = new();
    private int bannerLoads, interstitialLoads, impressionCount;
    private long nextOrder;

    private AdsSdk(HostContext host) => this.host = host;

    /// <summary>The device's advertising service, made on first use.</summary>
    public static AdsSdk For(HostContext host) => host.GetOrAdd(static h => new AdsSdk(h));

    public AdsScript Script { get; set; } = new();
    public AdsConfiguration Configuration { get; } = new();

    /// <summary>Tests may force the state; the service sets it when its initialisation completes.</summary>
    public bool IsInitialized { get; set; }

    /// <summary>Calls and raised events in order, e.g. "LoadInterstitial(slot)" and "event InterstitialShown(slot)".</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>Slot ids whose interstitial was shown, in order.</summary>
    public IReadOnlyList<string> ShownInterstitials => shownInterstitials;

    // ---- The banner as the placeholders draw it ----
    public string? BannerAdUnitId { get; private set; }
    public int BannerSizeCode { get; private set; }
    public bool BannerShown { get; private set; }
    public bool BannerFilled { get; private set; }
    public bool BannerAutoRefresh { get; private set; }

    /// <summary>The interstitial on screen, or null.</summary>
    public string? InterstitialOnScreen { get; private set; }

    public event Action<string>? SdkInitialized;
    public event Action<string, AdImpression>? ImpressionTracked;
    public event Action<string, float>? BannerLoaded;
    public event Action<string, int>? BannerFailed;
    public event Action<string>? BannerClicked;
    public event Action<string>? BannerExpanded;
    public event Action<string>? BannerCollapsed;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialFailed;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? InterstitialExpired;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialClicked;

    /// <summary>Banner width and height in device-independent pixels for a size code; codes 8 to 11 span the screen.</summary>
    public static (float Width, float Height) BannerSizeDp(int code, float screenWidthDp) => code switch
    {
        0 => (300, 50), 1 => (300, 250), 2 => (320, 50), 3 => (336, 280), 4 => (468, 60),
        5 => (728, 90), 6 => (970, 90), 7 => (970, 250), 8 => (screenWidthDp, 50), 9 => (screenWidthDp, 90),
        10 => (screenWidthDp, 250), 11 => (screenWidthDp, 280), _ => (320, 50),
    };

    public void Initialize()
    {
        Record("Initialize");
        // Initialising again answers again, at once.
        float? delay = IsInitialized ? 0f : Script.InitDelaySeconds;
        if (delay == null) return;
        string slot = Configuration.DefaultAdUnitId ?? string.Empty;
        After(delay.Value, () =>
        {
            IsInitialized = true;
            Raise("SdkInitialized", slot, SdkInitialized);
        });
    }

    public void LoadBannerPlugins(IEnumerable<string> adUnitIds)
    {
        foreach (string id in adUnitIds) { bannerPlugins.Add(id); Record($"LoadBannerPlugins({id})"); }
    }

    public void LoadInterstitialPlugins(IEnumerable<string> adUnitIds)
    {
        foreach (string id in adUnitIds) { interstitialPlugins.Add(id); Record($"LoadInterstitialPlugins({id})"); }
    }

    /// <summary>Makes the slot's banner, shown, and starts its first load.</summary>
    public void RequestBanner(string adUnitId, string position, int sizeCode, string keywords)
    {
        Record($"RequestBanner({adUnitId},{position},{sizeCode},'{keywords}')");
        BannerAdUnitId = adUnitId;
        BannerSizeCode = sizeCode;
        BannerShown = true;
        BannerFilled = false;
        BannerAutoRefresh = false;
        LoadBanner(adUnitId);
    }

    public void ShowBanner(string adUnitId)
    {
        Record($"ShowBanner({adUnitId})");
        if (adUnitId == BannerAdUnitId) BannerShown = true;
    }

    public void HideBanner(string adUnitId)
    {
        Record($"HideBanner({adUnitId})");
        if (adUnitId == BannerAdUnitId) BannerShown = false;
    }

    public void StartBannerAutoRefresh(string adUnitId)
    {
        Record($"StartBannerAutoRefresh({adUnitId})");
        if (adUnitId != BannerAdUnitId || BannerAutoRefresh) return;
        BannerAutoRefresh = true;
        ScheduleRefresh(adUnitId);
    }

    public void RequestInterstitial(string adUnitId, string keywords)
    {
        Record($"RequestInterstitial({adUnitId},'{keywords}')");
        if (!IsInitialized)
        {
            After(0, () => Raise("InterstitialFailed", adUnitId, NotInitializedErrorCode, InterstitialFailed));
            return;
        }
        AdLoadOutcome outcome = Next(Script.InterstitialOutcomes, interstitialLoads++);
        After(Script.LoadDelaySeconds, () =>
        {
            if (!outcome.Fills)
            {
                Raise("InterstitialFailed", adUnitId, outcome.ErrorCode, InterstitialFailed);
                return;
            }
            readyInterstitials.Add(adUnitId);
            Raise("InterstitialLoaded", adUnitId, InterstitialLoaded);
            if (Script.InterstitialExpirySeconds is { } expiry) ScheduleExpiry(adUnitId, expiry);
        });
    }

    public bool IsInterstitialReady(string adUnitId) => readyInterstitials.Contains(adUnitId);

    /// <summary>Makes the slot's interstitial ready (true) or not (false) at once (tests).</summary>
    public void SetInterstitialReady(string adUnitId, bool ready)
    {
        if (ready) readyInterstitials.Add(adUnitId);
        else readyInterstitials.Remove(adUnitId);
    }

    /// <summary>
    /// Shows the slot's ready interstitial over the whole window; showing uses it up. One shown while another
    /// is up takes its place, as a second full-screen activity would.
    /// </summary>
    public void ShowInterstitial(string adUnitId)
    {
        Record($"ShowInterstitial({adUnitId})");
        if (!readyInterstitials.Remove(adUnitId)) return;
        shownInterstitials.Add(adUnitId);
        InterstitialOnScreen = adUnitId;
        After(0, () =>
        {
            Raise("InterstitialShown", adUnitId, InterstitialShown);
            RaiseImpression(adUnitId, "INTER");
        });
    }

    // ---- What the placeholders report ----

    public void TapBanner()
    {
        if (BannerAdUnitId is not { } slot) return;
        Record($"TapBanner({slot})");
        After(0, () => Raise("BannerClicked", slot, BannerClicked));
    }

    public void TapInterstitial()
    {
        if (InterstitialOnScreen is not { } slot) return;
        Record($"TapInterstitial({slot})");
        After(0, () => Raise("InterstitialClicked", slot, InterstitialClicked));
    }

    /// <summary>The close button or the back key.</summary>
    public void CloseInterstitial()
    {
        if (InterstitialOnScreen is not { } slot) return;
        Record($"CloseInterstitial({slot})");
        InterstitialOnScreen = null;
        After(0, () => Raise("InterstitialDismissed", slot, InterstitialDismissed));
    }

    // ---- Events raised by tests, as a network would ----

    public void RaiseBannerExpanded(string adUnitId) => After(0, () => Raise("BannerExpanded", adUnitId, BannerExpanded));
    public void RaiseBannerCollapsed(string adUnitId) => After(0, () => Raise("BannerCollapsed", adUnitId, BannerCollapsed));
    public void RaiseInterstitialDismissed(string adUnitId) => After(0, () => Raise("InterstitialDismissed", adUnitId, InterstitialDismissed));
    public void RaiseInterstitialShown(string adUnitId) => After(0, () => Raise("InterstitialShown", adUnitId, InterstitialShown));
    public void RaiseInterstitialExpired(string adUnitId) => After(0, () => Raise("InterstitialExpired", adUnitId, InterstitialExpired));
    public void RaiseImpression(string adUnitId, AdImpression impression) =>
        After(0, () => { Record($"event ImpressionTracked({adUnitId})"); ImpressionTracked?.Invoke(adUnitId, impression); });

    /// <summary>Raises the events whose time has come and that were caused on an earlier frame (the frame loop).</summary>
    public void DeliverDue(long frame, double realSeconds)
    {
        // Called every frame: no closure, no enumerator.
        due.Clear();
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            Pending p = pending[i];
            if (p.Frame < frame && p.At <= realSeconds) due.Add(p);
            else pending[kept++] = p;
        }
        if (due.Count == 0) return;
        pending.RemoveRange(kept, pending.Count - kept);
        due.Sort(ByTime);
        Scene? scene = host.TryGet<Scene>();
        foreach (Pending p in due)
        {
            if (scene != null) scene.Contain(p.Action);
            else p.Action();
        }
        due.Clear();
    }

    /// <summary>Events still to be raised.</summary>
    public int PendingCount => pending.Count;

    private void LoadBanner(string adUnitId)
    {
        AdLoadOutcome outcome = Next(Script.BannerOutcomes, bannerLoads++);
        After(Script.LoadDelaySeconds, () =>
        {
            if (adUnitId != BannerAdUnitId) return;
            if (!outcome.Fills)
            {
                Raise("BannerFailed", adUnitId, outcome.ErrorCode, BannerFailed);
                return;
            }
            BannerFilled = true;
            Raise("BannerLoaded", adUnitId, BannerSizeDp(BannerSizeCode, 0).Height, BannerLoaded);
            RaiseImpression(adUnitId, "BANNER");
        });
    }

    private void ScheduleRefresh(string adUnitId) => After(Script.BannerRefreshSeconds, () =>
    {
        if (adUnitId != BannerAdUnitId || !BannerAutoRefresh) return;
        if (BannerShown) LoadBanner(adUnitId);
        ScheduleRefresh(adUnitId);
    });

    private void ScheduleExpiry(string adUnitId, float expiry) => After(expiry, () =>
    {
        if (!readyInterstitials.Remove(adUnitId)) return;
        Raise("InterstitialExpired", adUnitId, InterstitialExpired);
    });

    private void RaiseImpression(string adUnitId, string format)
    {
        if (!Script.ReportImpressions) return;
        int n = ++impressionCount;
        var impression = new AdImpression($"imp-{n}", adUnitId, $"{format} {adUnitId}", format, $"group-{format.ToLowerInvariant()}-{n}",
            $"Group {n}", "Placeholder", "main", "US", "USD", "exact", 0.001 * n);
        Record($"event ImpressionTracked({adUnitId})");
        ImpressionTracked?.Invoke(adUnitId, impression);
    }

    private static AdLoadOutcome Next(List<AdLoadOutcome> outcomes, int index) =>
        outcomes.Count == 0 ? AdLoadOutcome.Fill : outcomes[Math.Min(index, outcomes.Count - 1)];

    private void Raise(string name, string slot, Action<string>? handlers)
    {
        Record($"event {name}({slot})");
        handlers?.Invoke(slot);
    }

    private void Raise<T>(string name, string slot, T value, Action<string, T>? handlers)
    {
        Record($"event {name}({slot},{value})");
        handlers?.Invoke(slot, value);
    }

    private void After(double seconds, Action action)
    {
        Scene? scene = host.TryGet<Scene>();
        long frame = scene?.Time.FrameCount ?? 0;
        double now = (scene?.Clock ?? host.Clock).RealSeconds;
        pending.Add(new Pending(now + Math.Max(0, seconds), frame, nextOrder++, action));
    }

    private void Record(string call) => calls.Add(call);

    private static readonly Comparison<Pending> ByTime = static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order);

    private readonly record struct Pending(double At, long Frame, long Order, Action Action);
}
