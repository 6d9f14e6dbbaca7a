using System.Globalization;
using Brisle.Platform.Sdk;
using Brisle.Platform.Web;

namespace Brisle.Desktop;

/// <summary>The command line: see the README for each flag.</summary>
public sealed class DesktopOptions
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool SizeGiven { get; private set; }
    /// <summary>Quit cleanly after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? InputPath { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>The simulated device profile (phone, notch, tablet), read by the phone stand-in.</summary>
    public string Device { get; private set; } = "phone";
    /// <summary>The base address of the maker's services in place of the production one, or null.</summary>
    public string? ServiceUrl { get; private set; }
    /// <summary>How the stand-in advertising service behaves (delays, fills, failures, expiry); the default fills everything.</summary>
    public AdsScript Ads { get; private set; } = new();

    public const string ServiceUrlVariable = "BRISLE_SERVICE_URL";

    /// <summary>
    /// Throws <see cref="ArgumentException"/> with a message for the player on a bad command line. The service
    /// address may also come from the environment (<paramref name="environment"/>, the process's by default);
    /// the flag wins.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{flag} needs a value.");
                return args[++i];
            }
            switch (flag)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--size": (o.Width, o.Height) = ParseSize(Value()); o.SizeGiven = true; break;
                case "--frames": o.Frames = ParsePositive(flag, Value()); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--input": o.InputPath = Value(); break;
                case "--service-url": o.ServiceUrl = CheckServiceUrl(flag, Value()); break;
                case "--ads":
                    try { o.Ads = AdsScript.Parse(Value()); }
                    catch (FormatException e) { throw new ArgumentException(e.Message); }
                    break;
                case "--device":
                    o.Device = Value();
                    if (o.Device is not ("phone" or "notch" or "tablet")) throw new ArgumentException("--device is phone, notch or tablet.");
                    break;
                default: throw new ArgumentException($"Unknown option '{flag}'.");
            }
        }
        if (o.ServiceUrl == null)
        {
            string? fromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(ServiceUrlVariable);
            if (!string.IsNullOrEmpty(fromEnvironment)) o.ServiceUrl = CheckServiceUrl(ServiceUrlVariable, fromEnvironment);
        }
        return o;
    }

    private static string CheckServiceUrl(string source, string url) =>
        ServiceEndpoint.IsValid(url) ? url : throw new ArgumentException($"{source} wants an absolute http or https URL ending in \"/\", not '{url}'.");

    private static (int, int) ParseSize(string text)
    {
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new ArgumentException($"--size wants WxH in pixels (at least 64x64), not '{text}'.");
    }

    private static int ParsePositive(string flag, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new ArgumentException($"{flag} wants a positive whole number, not '{text}'.");
}
