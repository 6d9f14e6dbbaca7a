using System.Globalization;

namespace Brisle.UI;

/// <summary>The number formats the screens share: clock texts, the level percentage and the seed label.</summary>
public static class ScreenTexts
{
    public const string SeedPrefix = "Seed: ";

    /// <summary>Whole minutes without padding, ":", two-digit seconds: 5:07, 75:00 (no hours).</summary>
    public static string MinutesSeconds(int seconds)
    {
        int s = Math.Max(0, seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Hours without padding, then two-digit minutes and seconds: 1:02:05, 100:00:00.</summary>
    public static string HoursMinutesSeconds(int seconds)
    {
        int s = Math.Max(0, seconds);
        return (s / 3600).ToString(CultureInfo.InvariantCulture)
            + ":" + (s / 60 % 60).ToString("00", CultureInfo.InvariantCulture)
            + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The whole percentage of a level's points: XP x 100 / level XP in single precision, truncated toward
    /// zero, so one point short of the level shows 99, never 100.
    /// </summary>
    public static int LevelPercent(int xp, int levelXp) => levelXp <= 0 ? 0 : (int)(xp * 100f / levelXp);

    public static string PercentText(int xp, int levelXp) => LevelPercent(xp, levelXp).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The level bar's fill, 0 to 1.</summary>
    public static float LevelFill(int xp, int levelXp) => levelXp <= 0 ? 0f : Math.Clamp((float)xp / levelXp, 0f, 1f);

    public static string SeedText(int seed) => SeedPrefix + seed.ToString(CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
