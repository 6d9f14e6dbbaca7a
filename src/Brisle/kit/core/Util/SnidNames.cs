namespace Welkor.Core.Util;

/// <summary>
/// The printed name of a <see cref="Snid"/>: for a number with several names, the first declared one. The
/// runtime's own choice among equal-valued names is not fixed, so it is never relied on.
/// </summary>
internal static class SnidNames
{
    public static string Of(Snid snid) => (int)snid switch
    {
        21 => nameof(Snid.GooglePlus),
        36 => nameof(Snid.AppleGameCenter),
        40 => nameof(Snid.EmailLogin),
        47 => nameof(Snid.WisGameAccount),
        _ => snid.ToString(),
    };
}
