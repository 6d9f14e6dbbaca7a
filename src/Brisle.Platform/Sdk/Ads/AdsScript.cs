using System.Globalization;

namespace Brisle.Platform.Sdk;

/// <summary>
/// How the stand-in advertising service behaves: delays in real seconds, the outcome of each load in turn
/// (the last one repeats), expiry of a loaded interstitial and whether impressions are reported. The default
/// initialises and fills every request after short delays, so a player sees the banner and interstitials.
/// The desktop's "--ads" flag writes one as comma-separated pairs, for example
/// "init=2,load=1,interstitial=fail:204;fill,banner=fill,expire=30,impressions=off"; "init=never" never initialises.
/// </summary>
public sealed class AdsScript
{
    public const float DefaultInitDelaySeconds = 1f;
    public const float DefaultLoadDelaySeconds = 0.5f;
    /// <summary>A shown banner with auto-refresh on loads a new advertisement this often.</summary>
    public const float DefaultBannerRefreshSeconds = 30f;

    /// <summary>Real seconds from initialise to the initialised event; null: never initialised.</summary>
    public float? InitDelaySeconds { get; set; } = DefaultInitDelaySeconds;
    public float LoadDelaySeconds { get; set; } = DefaultLoadDelaySeconds;
    public float BannerRefreshSeconds { get; set; } = DefaultBannerRefreshSeconds;
    /// <summary>Real seconds after which a loaded, unshown interstitial expires; null: never.</summary>
    public float? InterstitialExpirySeconds { get; set; }
    public bool ReportImpressions { get; set; } = true;
    public List<AdLoadOutcome> BannerOutcomes { get; } = new() { AdLoadOutcome.Fill };
    public List<AdLoadOutcome> InterstitialOutcomes { get; } = new() { AdLoadOutcome.Fill };

    public static AdsScript Parse(string text)
    {
        var script = new AdsScript();
        foreach (string pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) throw new FormatException($"--ads wants key=value pairs, not '{pair}'.");
            string key = pair[..eq], value = pair[(eq + 1)..];
            switch (key)
            {
                case "init": script.InitDelaySeconds = value == "never" ? null : Seconds(key, value); break;
                case "load": script.LoadDelaySeconds = Seconds(key, value); break;
                case "refresh": script.BannerRefreshSeconds = Math.Max(Seconds(key, value), 0.1f); break;
                case "expire": script.InterstitialExpirySeconds = value == "never" ? null : Seconds(key, value); break;
                case "impressions": script.ReportImpressions = value != "off"; break;
                case "banner": Outcomes(script.BannerOutcomes, value); break;
                case "interstitial": Outcomes(script.InterstitialOutcomes, value); break;
                default: throw new FormatException($"--ads knows init, load, refresh, expire, impressions, banner and interstitial, not '{key}'.");
            }
        }
        return script;
    }

    private static float Seconds(string key, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 && float.IsFinite(s)
            ? s
            : throw new FormatException($"--ads {key} wants seconds, not '{value}'.");

    private static void Outcomes(List<AdLoadOutcome> into, string value)
    {
        into.Clear();
        foreach (string one in value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (one == "fill") into.Add(AdLoadOutcome.Fill);
            else if (one.StartsWith("fail:", StringComparison.Ordinal) && int.TryParse(one.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
                into.Add(AdLoadOutcome.Fail(code));
            else throw new FormatException($"--ads outcomes are fill or fail:CODE, not '{one}'.");
        }
        if (into.Count == 0) throw new FormatException("--ads wants at least one outcome.");
    }
}
