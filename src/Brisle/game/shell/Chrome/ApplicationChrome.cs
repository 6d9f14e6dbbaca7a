/*
 * Turns the requested bar states, colours and dimming into Android window and system-UI masks. A
 * setter returns early on an unchanged value; otherwise it stores it in the shared ChromeState,
 * and ApplyUIStates rebuilds both masks from the whole state, so no setter has to know about the
 * others. A mask is posted only when it differs from the last one stored. On API level 29 the
 * masks are not sent, and the status bar goes through AddFlags, ClearFlags and the root padding.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;

namespace Brisle.Utilities;

/// <summary>
/// The Android status and navigation bars of the game's window: shown, drawn over the content or hidden,
/// translucent or not, their colours and a dimmed mode. A requested state becomes window flags and
/// system-UI visibility flags; every Android call is posted to the phone's UI thread, and the values it
/// applies are read from the fields when it runs, so of two quick changes the later wins. On API level 29
/// a visible status bar is made by padding the root view below it instead.
/// </summary>
public static class ApplicationChrome
{
    public enum States
    {
        /// <summary>
        /// Matches no case in ApplyUIStates, so a bar in this state adds no flags.
        /// </summary>
        Unknown = 0,
        Visible = 1,
        VisibleOverContent = 2,
        TranslucentOverContent = 3,
        Hidden = 4,
    }

    public const int VIEW_SYSTEM_UI_FLAG_VISIBLE = 0;
    public const int VIEW_SYSTEM_UI_FLAG_LOW_PROFILE = 1;
    public const int VIEW_SYSTEM_UI_FLAG_HIDE_NAVIGATION = 2;
    public const int VIEW_SYSTEM_UI_FLAG_FULLSCREEN = 4;
    public const int VIEW_SYSTEM_UI_FLAG_LAYOUT_STABLE = 256;
    public const int VIEW_SYSTEM_UI_FLAG_LAYOUT_HIDE_NAVIGATION = 512;
    public const int VIEW_SYSTEM_UI_FLAG_LAYOUT_FULLSCREEN = 1024;
    public const int VIEW_SYSTEM_UI_FLAG_IMMERSIVE = 2048;
    public const int VIEW_SYSTEM_UI_FLAG_IMMERSIVE_STICKY = 4096;
    public const int WINDOW_FLAG_FULLSCREEN = 0x400;
    public const int WINDOW_FLAG_FORCE_NOT_FULLSCREEN = 0x800;
    public const int WINDOW_FLAG_LAYOUT_IN_SCREEN = 0x100;
    public const int WINDOW_FLAG_TRANSLUCENT_STATUS = 0x4000000;
    public const int WINDOW_FLAG_TRANSLUCENT_NAVIGATION = 0x8000000;
    /// <summary>
    /// The literal is a uint above int.MaxValue; unchecked keeps its bit pattern, which makes this
    /// the sign bit of the int mask.
    /// </summary>
    public const int WINDOW_FLAG_DRAWS_SYSTEM_BAR_BACKGROUNDS = unchecked((int)0x80000000);
    /// <summary>
    /// Colours are packed as alpha, red, green, blue from the top byte down, so 0xFF at the front
    /// means opaque.
    /// </summary>
    public const uint COLOR_BLACK = 0xFF000000;
    public const uint COLOR_DKGRAY = 0xFF444444;
    public const uint COLOR_GRAY = 0xFF888888;
    public const uint COLOR_WHITE = 0xFFFFFFFF;
    public const uint DEFAULT_BACKGROUND_COLOR = 0xFF000000;

    private const int AndroidQ = 29;

    /// <summary>The class's state, once per device; made (and first applied) on the class's first use there.</summary>
    private sealed class ChromeState
    {
        public States _statusBarState = States.Unknown;
        public States _navigationBarState = States.Unknown;
        public uint _statusBarColor = COLOR_BLACK;
        public uint _navigationBarColor = COLOR_BLACK;
        /// <summary>
        /// Remembers the bar's last visible look, so that hiding a translucent bar keeps its
        /// translucent flag in the mask.
        /// </summary>
        public bool _isStatusBarTranslucent;
        public bool _isNavigationBarTranslucent;
        public bool _dimmed;
        /// <summary>
        /// The last window flags requested, used both to detect a change and as the value the
        /// posted call reads. It is volatile because the caller writes it and the UI thread reads
        /// it.
        /// </summary>
        public volatile int flagsValue;
        public volatile int systemUiVisibilityValue;
        public required SimulatedPhone Phone;
    }

    /// <summary>
    /// Even a getter goes through here, so reading any property for the first time also runs Create
    /// and its calls to the phone.
    /// </summary>
    private static ChromeState S => Utilities.HostLocal<ChromeState>.Get(Create);

    private static ChromeState Create()
    {
        // The state is passed on as an argument because S cannot return it until Create has
        // finished.
        var state = new ChromeState { Phone = SimulatedPhone.Current };
        // The first use applies the initial (unknown) states and the two black bar colours.
        ApplyUIStates(state);
        ApplyUIColors(state);
        return state;
    }

    public static States statusBarState
    {
        get => S._statusBarState;
        set
        {
            ChromeState s = S;
            if (s._statusBarState == value) return;
            s._statusBarState = value;
            ApplyUIStates(s);
        }
    }

    public static States navigationBarState
    {
        get => S._navigationBarState;
        set
        {
            ChromeState s = S;
            if (s._navigationBarState == value) return;
            s._navigationBarState = value;
            ApplyUIStates(s);
        }
    }

    public static bool dimmed
    {
        get => S._dimmed;
        set
        {
            ChromeState s = S;
            if (s._dimmed == value) return;
            s._dimmed = value;
            ApplyUIStates(s);
        }
    }

    public static uint statusBarColor
    {
        get => S._statusBarColor;
        set
        {
            ChromeState s = S;
            if (s._statusBarColor == value) return;
            s._statusBarColor = value;
            // Both steps are needed: the first posts the colour itself, the second updates the
            // window flag that depends on whether either bar colour differs from black.
            ApplyUIColors(s);
            ApplyUIStates(s);
        }
    }

    public static uint navigationBarColor
    {
        get => S._navigationBarColor;
        set
        {
            ChromeState s = S;
            if (s._navigationBarColor == value) return;
            s._navigationBarColor = value;
            ApplyUIColors(s);
            ApplyUIStates(s);
        }
    }

    /// <summary>The SDK_INT of "android.os.Build$VERSION", or 0 when it cannot be read.</summary>
    private static int GetAndroidApiLevel(SimulatedPhone phone)
    {
        // Level 0 is not 29, so an unreadable version takes the ordinary mask path.
        try { return phone.GetSdkInt(); }
        catch (Exception) { return 0; }
    }

    private static void ApplyUIStates(ChromeState s)
    {
        SimulatedPhone phone = s.Phone;
        int level = GetAndroidApiLevel(phone);
        // One non-black bar is enough to set the flag. Changing white to grey leaves the mask
        // equal, so only the colour call is posted.
        int w = s._statusBarColor != COLOR_BLACK || s._navigationBarColor != COLOR_BLACK ? WINDOW_FLAG_DRAWS_SYSTEM_BAR_BACKGROUNDS : 0;
        int v = s._dimmed ? VIEW_SYSTEM_UI_FLAG_LOW_PROFILE : 0;

        switch (s._statusBarState)
        {
            case States.Visible:
                if (level == AndroidQ)
                {
                    // This call is posted at once, since w is never sent on this level.
                    AddFlags(s, WINDOW_FLAG_FORCE_NOT_FULLSCREEN);
                    SetRootPadding(s);
                }
                else
                {
                    s._isStatusBarTranslucent = false;
                    w |= WINDOW_FLAG_FORCE_NOT_FULLSCREEN;
                }
                break;
            case States.VisibleOverContent:
                s._isStatusBarTranslucent = false;
                w |= WINDOW_FLAG_FORCE_NOT_FULLSCREEN | WINDOW_FLAG_LAYOUT_IN_SCREEN;
                v |= VIEW_SYSTEM_UI_FLAG_LAYOUT_FULLSCREEN;
                break;
            case States.TranslucentOverContent:
                // Example: this state gives w = 0x4000900 with black bars. Hiding the bar next
                // gives 0x4000500, because the translucent bit is carried over through this field.
                s._isStatusBarTranslucent = true;
                w |= WINDOW_FLAG_FORCE_NOT_FULLSCREEN | WINDOW_FLAG_LAYOUT_IN_SCREEN | WINDOW_FLAG_TRANSLUCENT_STATUS;
                v |= VIEW_SYSTEM_UI_FLAG_LAYOUT_FULLSCREEN;
                break;
            case States.Hidden:
                if (level == AndroidQ)
                {
                    ClearFlags(s, WINDOW_FLAG_FORCE_NOT_FULLSCREEN);
                    RemoveRootPadding(s);
                }
                else
                {
                    w |= WINDOW_FLAG_FULLSCREEN | WINDOW_FLAG_LAYOUT_IN_SCREEN;
                    if (s._isStatusBarTranslucent) w |= WINDOW_FLAG_TRANSLUCENT_STATUS;
                }
                break;
        }

        switch (s._navigationBarState)
        {
            case States.Visible:
                s._isNavigationBarTranslucent = false;
                v |= VIEW_SYSTEM_UI_FLAG_LAYOUT_STABLE;
                break;
            case States.VisibleOverContent:
                s._isNavigationBarTranslucent = false;
                v |= VIEW_SYSTEM_UI_FLAG_LAYOUT_STABLE | VIEW_SYSTEM_UI_FLAG_LAYOUT_HIDE_NAVIGATION;
                break;
            case States.TranslucentOverContent:
                s._isNavigationBarTranslucent = true;
                v |= VIEW_SYSTEM_UI_FLAG_LAYOUT_STABLE | VIEW_SYSTEM_UI_FLAG_LAYOUT_HIDE_NAVIGATION;
                w |= WINDOW_FLAG_TRANSLUCENT_NAVIGATION;
                break;
            case States.Hidden:
                // Together these make 4102, or 4103 while dimmed.
                v |= VIEW_SYSTEM_UI_FLAG_IMMERSIVE_STICKY | VIEW_SYSTEM_UI_FLAG_FULLSCREEN | VIEW_SYSTEM_UI_FLAG_HIDE_NAVIGATION;
                if (s._isNavigationBarTranslucent) w |= WINDOW_FLAG_TRANSLUCENT_NAVIGATION;
                break;
        }

        // Runs before the level check below, so the phone's own full-screen mode is switched off
        // on level 29 too.
        if (phone.FullScreen) phone.FullScreen = false;

        // From here on only the full masks are sent, and level 29 does not use them.
        if (level == AndroidQ) return;
        if (w != s.flagsValue)
        {
            s.flagsValue = w;
            // The mask of -1 covers all 32 bits, so flags absent from the new value are cleared
            // and not merely left alone. The field is read when the call runs, so a queued call
            // applies the newest value.
            phone.RunOnUiThread(() => phone.SetWindowFlags(s.flagsValue, -1));
        }
        if (v != s.systemUiVisibilityValue)
        {
            s.systemUiVisibilityValue = v;
            phone.RunOnUiThread(() =>
            {
                phone.GetDecorView();
                phone.SetSystemUiVisibility(s.systemUiVisibilityValue);
            });
        }
    }

    private static void ApplyUIColors(ChromeState s)
    {
        SimulatedPhone phone = s.Phone;
        // Both colours are sent together whichever one changed, each read when the call runs.
        phone.RunOnUiThread(() =>
        {
            phone.SetStatusBarColor(s._statusBarColor);
            phone.SetNavigationBarColor(s._navigationBarColor);
        });
    }

    private static void AddFlags(ChromeState s, int flag)
    {
        // On this path the field holds the single flag being added or cleared, not a whole mask.
        s.flagsValue = flag;
        s.Phone.RunOnUiThread(() => s.Phone.AddWindowFlags(s.flagsValue));
    }

    private static void ClearFlags(ChromeState s, int flag)
    {
        s.flagsValue = flag;
        s.Phone.RunOnUiThread(() => s.Phone.ClearWindowFlags(s.flagsValue));
    }

    private static void SetRootPadding(ChromeState s)
    {
        SimulatedPhone phone = s.Phone;
        phone.RunOnUiThread(() =>
        {
            phone.GetDecorView();
            phone.GetRootView();
            WindowInsets insets = phone.GetRootWindowInsets();
            DisplayCutout? cutout = phone.GetDisplayCutout(insets);
            // Padding is set only without a cutout or with a cutout whose safe top inset is 0. A
            // stable top inset of 60 then moves the content down by 60; a cutout with a safe inset
            // of 80 leaves the padding unchanged. The background turns black in either case.
            if (cutout == null || phone.GetSafeInsetTop(cutout) == 0)
                phone.SetRootPadding(0, phone.GetStableInsetTop(insets), 0, 0);
            phone.SetRootBackgroundColor(COLOR_BLACK);
        });
    }

    private static void RemoveRootPadding(ChromeState s)
    {
        SimulatedPhone phone = s.Phone;
        phone.RunOnUiThread(() =>
        {
            phone.GetDecorView();
            phone.GetRootView();
            // Clears the padding on all four sides; the black root background stays.
            phone.SetRootPadding(0, 0, 0, 0);
        });
    }
}
