namespace Brisle.Platform.Android;

/// <summary>
/// The phone the desktop pretends to be. The screen is the window: the profile gives the window's starting
/// size, and its insets (pixels cut from each edge by a notch, rounded corners or the gesture bar) make the
/// safe area of whatever size the window has. Densities and dots per inch are never 0.
/// </summary>
public sealed record DeviceProfile
{
    public required string Name { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>Pixels per device-independent pixel.</summary>
    public float Density { get; init; } = 1.5f;
    public float Dpi { get; init; } = 240f;
    public float Xdpi { get; init; } = 240f;
    public int InsetTop { get; init; }
    public int InsetBottom { get; init; }
    public int InsetLeft { get; init; }
    public int InsetRight { get; init; }
    /// <summary>The display cutout's safe top inset in pixels; null: the display has no cutout.</summary>
    public int? CutoutSafeInsetTop { get; init; }
    /// <summary>The status bar's height in pixels, reported as the root view's stable top inset.</summary>
    public int StableInsetTop { get; init; } = 36;
    public int SdkLevel { get; init; } = 29;
    /// <summary>1: GSM.</summary>
    public int PhoneType { get; init; } = 1;
    public bool AutoRotation { get; init; }
    /// <summary>0 none, 1 carrier, 2 local network.</summary>
    public int Reachability { get; init; } = 2;
    public string Locale { get; init; } = "en_US";

    /// <summary>A tall phone (about 5.1 inches) without a cutout.</summary>
    public static DeviceProfile Phone { get; } = new() { Name = "phone", WindowWidth = 540, WindowHeight = 1110 };

    /// <summary>A tall phone whose camera notch takes the top 54 pixels and whose gesture bar takes the bottom 24.</summary>
    public static DeviceProfile Notch { get; } = new()
    {
        Name = "notch", WindowWidth = 540, WindowHeight = 1170, InsetTop = 54, InsetBottom = 24, CutoutSafeInsetTop = 54, StableInsetTop = 54,
    };

    /// <summary>An 8-inch tablet.</summary>
    public static DeviceProfile Tablet { get; } = new()
    {
        Name = "tablet", WindowWidth = 768, WindowHeight = 1024, Density = 1f, Dpi = 160f, Xdpi = 160f, StableInsetTop = 24, PhoneType = 0,
    };

    public static IReadOnlyList<DeviceProfile> All { get; } = new[] { Phone, Notch, Tablet };

    /// <summary>The profile named by the --device flag (phone, notch or tablet), or null.</summary>
    public static DeviceProfile? ByName(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name.Trim(), StringComparison.OrdinalIgnoreCase));
}
