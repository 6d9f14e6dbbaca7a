using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.UI;

namespace Brisle.Platform.Android;

/// <summary>
/// The Android phone the desktop stands in for, one per host. Its screen is the window (the host's
/// <see cref="Screen"/>); everything else comes from the <see cref="Profile"/>. Every call the game makes
/// through the bridge (settings, dimensions, telephony, display, window and view calls) is answered from
/// the profile and recorded in order, so tests can check what was asked. Work posted to the phone's UI
/// thread runs in posting order when the queue is drained (each frame once <see cref="Attach"/>ed).
/// </summary>
public sealed class SimulatedPhone
{
    public const int ComplexUnitDip = 1;
    public const string AccelerometerRotation = "accelerometer_rotation";

    private readonly HostContext host;
    private readonly object gate = new();
    private readonly List<BridgeCall> calls = new();
    private readonly Queue<Action> uiQueue = new();
    private DeviceProfile profile = DeviceProfile.Phone;
    private ScreenOrientation physical = ScreenOrientation.Portrait;

    private SimulatedPhone(HostContext host) => this.host = host;

    public static SimulatedPhone Of(HostContext host) => host.GetOrAdd(static h => new SimulatedPhone(h));
    public static SimulatedPhone Current => Of(Engine.Host.Current);

    public DeviceProfile Profile
    {
        get => profile;
        set => profile = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Takes the profile and gives the screen (the window) its starting size.</summary>
    public void UseProfile(DeviceProfile p)
    {
        Profile = p;
        Screen.SetSize(p.WindowWidth, p.WindowHeight);
    }

    public Screen Screen => host.GetOrAdd(static _ => new Screen());
    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;
    /// <summary>Dots per inch; 160 if a profile says 0.</summary>
    public float Dpi => profile.Dpi > 0 ? profile.Dpi : 160f;
    public float Density => profile.Density > 0 ? profile.Density : 1f;

    /// <summary>The part of the screen no notch, rounded corner or bar covers, in pixels from the bottom-left corner.</summary>
    public Box SafeArea
    {
        get
        {
            float w = MathF.Max(0, ScreenWidth - profile.InsetLeft - profile.InsetRight);
            float h = MathF.Max(0, ScreenHeight - profile.InsetTop - profile.InsetBottom);
            return new Box(profile.InsetLeft, profile.InsetBottom, w, h);
        }
    }

    // ---- The engine's screen settings as the phone keeps them ----

    /// <summary>The engine's full-screen flag; a phone game starts full screen.</summary>
    public bool FullScreen
    {
        get { lock (gate) return fullScreen; }
        set { Record("Screen.fullScreen", value ? "true" : "false"); lock (gate) fullScreen = value; }
    }
    private bool fullScreen = true;

    public ScreenOrientation RequestedOrientation { get; private set; } = ScreenOrientation.Portrait;
    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;

    public void SetOrientation(ScreenOrientation orientation)
    {
        Record("Screen.orientation", orientation.ToString());
        RequestedOrientation = orientation;
        if (orientation != ScreenOrientation.AutoRotation) Orientation = orientation;
        else ApplyTurn();
    }

    /// <summary>The player turns the phone; the screen follows only where automatic rotation allows it.</summary>
    public void TurnDevice(ScreenOrientation towards)
    {
        physical = towards;
        ApplyTurn();
    }

    private void ApplyTurn()
    {
        if (RequestedOrientation != ScreenOrientation.AutoRotation) return;
        bool allowed = physical switch
        {
            ScreenOrientation.Portrait => AutorotateToPortrait,
            ScreenOrientation.PortraitUpsideDown => AutorotateToPortraitUpsideDown,
            ScreenOrientation.LandscapeLeft => AutorotateToLandscapeLeft,
            ScreenOrientation.LandscapeRight => AutorotateToLandscapeRight,
            _ => false,
        };
        if (allowed) Orientation = physical;
    }

    public bool IsPortrait => Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    // ---- Failures a test can ask for ----

    /// <summary>Reading the system setting throws (as a missing activity or resolver would).</summary>
    public bool FailSettingsRead { get; set; }
    /// <summary>Reading the SDK level throws.</summary>
    public bool FailSdkRead { get; set; }
    /// <summary>Changes the system's auto-rotation setting (the player's quick setting).</summary>
    public bool AutoRotationSetting { get => autoRotation ?? profile.AutoRotation; set => autoRotation = value; }
    private bool? autoRotation;

    /// <summary>The engine's network reachability reading: the profile's, until a test sets another.</summary>
    public ReachabilityState Reachability
    {
        get { lock (gate) return reachability ?? (ReachabilityState)profile.Reachability; }
        set { lock (gate) reachability = value; }
    }
    private ReachabilityState? reachability;

    // ---- Bridge calls ----

    /// <summary>Settings.System.getInt on the current activity's content resolver.</summary>
    public int GetSystemInt(string name)
    {
        Record("Settings.System.getInt", $"resolver, \"{name}\"");
        if (FailSettingsRead) throw new InvalidOperationException("Settings.System.getInt failed: no content resolver.");
        if (name == AccelerometerRotation) return AutoRotationSetting ? 1 : 0;
        throw new InvalidOperationException($"Settings.SettingNotFoundException: {name}");
    }

    /// <summary>TypedValue.applyDimension with the current activity's display metrics.</summary>
    public float ApplyDimension(int unit, float value)
    {
        Record("TypedValue.applyDimension", string.Create(CultureInfo.InvariantCulture, $"{unit}, {value}, metrics"));
        return unit switch
        {
            0 => value,
            ComplexUnitDip => value * Density,
            2 => value * Density,
            3 => value * Dpi / 72f,
            4 => value * Dpi,
            5 => value * Dpi / 25.4f,
            _ => 0f,
        };
    }

    /// <summary>getSystemService("phone").getPhoneType().</summary>
    public int GetPhoneType()
    {
        Record("getSystemService(\"phone\").getPhoneType", "");
        return profile.PhoneType;
    }

    /// <summary>The display metrics' horizontal dots per inch; never 0.</summary>
    public float GetDisplayXdpi()
    {
        Record("getDisplayMetrics().xdpi", "");
        return profile.Xdpi > 0 ? profile.Xdpi : Dpi;
    }

    /// <summary>The static SDK_INT of "android.os.Build$VERSION".</summary>
    public int GetSdkInt()
    {
        Record("android.os.Build$VERSION.SDK_INT", "");
        if (FailSdkRead) throw new InvalidOperationException("android.os.Build$VERSION is not reachable.");
        return profile.SdkLevel;
    }

    // ---- Window and views ----

    public int WindowFlags { get { lock (gate) return windowFlags; } }
    private int windowFlags;
    public int SystemUiVisibility { get; private set; }
    public uint StatusBarColor { get; private set; }
    public uint NavigationBarColor { get; private set; }
    public (int Left, int Top, int Right, int Bottom) RootPadding { get; private set; }
    public uint? RootBackgroundColor { get; private set; }

    public void SetWindowFlags(int flags, int mask)
    {
        Record("window.setFlags", Hex(flags) + ", " + Hex(mask));
        lock (gate) windowFlags = (windowFlags & ~mask) | (flags & mask);
    }

    public void AddWindowFlags(int flags)
    {
        Record("window.addFlags", Hex(flags));
        lock (gate) windowFlags |= flags;
    }

    public void ClearWindowFlags(int flags)
    {
        Record("window.clearFlags", Hex(flags));
        lock (gate) windowFlags &= ~flags;
    }

    public void SetStatusBarColor(uint argb)
    {
        Record("window.setStatusBarColor", Hex((int)argb));
        StatusBarColor = argb;
    }

    public void SetNavigationBarColor(uint argb)
    {
        Record("window.setNavigationBarColor", Hex((int)argb));
        NavigationBarColor = argb;
    }

    public void GetDecorView() => Record("window.getDecorView", "");

    public void SetSystemUiVisibility(int flags)
    {
        Record("decorView.setSystemUiVisibility", Hex(flags));
        SystemUiVisibility = flags;
    }

    public void GetRootView() => Record("decorView.getRootView", "");

    public WindowInsets GetRootWindowInsets()
    {
        Record("rootView.getRootWindowInsets", "");
        return new WindowInsets(profile.CutoutSafeInsetTop is int top ? new DisplayCutout(top) : null, profile.StableInsetTop);
    }

    /// <summary>WindowInsets.getDisplayCutout: null when the display has none.</summary>
    public DisplayCutout? GetDisplayCutout(WindowInsets insets)
    {
        Record("windowInsets.getDisplayCutout", "");
        return insets.Cutout;
    }

    public int GetSafeInsetTop(DisplayCutout cutout)
    {
        Record("displayCutout.getSafeInsetTop", "");
        return cutout.SafeInsetTop;
    }

    public int GetStableInsetTop(WindowInsets insets)
    {
        Record("windowInsets.getStableInsetTop", "");
        return insets.StableInsetTop;
    }

    public void SetRootPadding(int left, int top, int right, int bottom)
    {
        Record("rootView.setPadding", $"{left}, {top}, {right}, {bottom}");
        RootPadding = (left, top, right, bottom);
    }

    public void SetRootBackgroundColor(uint argb)
    {
        Record("rootView.setBackgroundColor", Hex((int)argb));
        RootBackgroundColor = argb;
    }

    // ---- UI thread ----

    /// <summary>activity.runOnUiThread: queued, run in posting order by <see cref="DrainUiThread"/>.</summary>
    public void RunOnUiThread(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Record("activity.runOnUiThread", "");
        lock (gate) uiQueue.Enqueue(work);
    }

    public int PendingUiWork { get { lock (gate) return uiQueue.Count; } }

    /// <summary>Runs the queued UI-thread work, including work posted meanwhile; a throw is logged and the rest runs.</summary>
    public void DrainUiThread()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (uiQueue.Count == 0) return;
                next = uiQueue.Dequeue();
            }
            try { next(); }
            catch (Exception ex) { host.Log.Exception(ex); }
        }
    }

    /// <summary>Drains the UI thread's queue once per frame of the scene.</summary>
    public void Attach(Scene scene) => scene.GetOrAddService(s =>
    {
        var pump = new UiThreadPump(this);
        s.AddEarlySystem(pump);
        return pump;
    });

    private sealed class UiThreadPump(SimulatedPhone phone) : IFrameSystem
    {
        public void RunFrame(Scene scene) => phone.DrainUiThread();
    }

    // ---- Record ----

    public IReadOnlyList<BridgeCall> Calls { get { lock (gate) return calls.ToArray(); } }

    /// <summary>The recorded calls as "name(arguments)" texts.</summary>
    public IReadOnlyList<string> CallTexts => Calls.Select(c => c.ToString()).ToArray();

    public void ClearCalls() { lock (gate) calls.Clear(); }

    private void Record(string name, string args) { lock (gate) calls.Add(new BridgeCall(name, args)); }

    private static string Hex(int v) => "0x" + v.ToString("X", CultureInfo.InvariantCulture);
}
