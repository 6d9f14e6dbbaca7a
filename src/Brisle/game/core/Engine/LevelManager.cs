using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Board.Engine;

/// <summary>The player's level and the points gathered toward the next, and the points a won game earns.</summary>
public sealed class LevelManager
{
    /// <summary>Points needed to complete levels 1 to 42.</summary>
    public readonly int[] LevelXps =
    {
        150, 200, 250, 300, 350, 350, 400, 400, 400, 450, 450, 450,
        500, 500, 500, 500, 500,
        550, 550, 550, 550, 550,
        600, 600, 600, 600, 600,
        650, 650, 650, 650, 650,
        700, 700, 700, 700, 700,
        750, 750, 750, 750, 750,
    };

    private readonly PreferenceStore _preferences;

    public LevelManager() : this(Host.Current.Preferences) { }

    internal LevelManager(PreferenceStore preferences) => _preferences = preferences;

    /// <summary>The device's level manager, created on first use.</summary>
    public static LevelManager Instance => HostLocal<LevelManager>.Get(static () => new LevelManager());

    public int GetLevel() => _preferences.GetInt(TessarinePreferenceKeys.PlayerLevel, 1);

    public int GetXP() => _preferences.GetInt(TessarinePreferenceKeys.PlayerXP, 0);

    /// <summary>Stored without a flush; the next save of the store (or the orderly quit) writes it.</summary>
    public void SetXP(int xp) => _preferences.SetInt(TessarinePreferenceKeys.PlayerXP, xp);

    public void LevelUp()
    {
        _preferences.SetInt(TessarinePreferenceKeys.PlayerLevel, GetLevel() + 1);
        _preferences.SaveQuietly();
        SetXP(0);
    }

    /// <summary>Points needed to complete the current level.</summary>
    public int GetLevelXP() => GetLevelXP(GetLevel());

    public int GetLevelXP(int level)
    {
        // A damaged stored level below 1 counts as level 1.
        if (level <= LevelXps.Length) return LevelXps[Math.Max(level, 1) - 1];
        if (level <= 202) return 750 + (int)Math.Ceiling((level - 42) * 0.125) * 50;
        return 750 + ((int)Math.Ceiling((202 - 42) * 0.125) + (int)Math.Ceiling((level - 202) / 10.0)) * 50;
    }

    public int CalculateXp(GameEndStats stats) => stats.GameWonStatus switch
    {
        GameWonStatus.PersonalBest => GetPersonalBestXP(stats.SuitCount),
        GameWonStatus.FirstWinOfTheDay => GetFirstWinXP(stats.SuitCount),
        _ => GetWinXP(stats.SuitCount),
    };

    public int GetPersonalBestXP(SuitCount suitCount) => Row(suitCount, 250, 350, 600);

    public int GetFirstWinXP(SuitCount suitCount) => Row(suitCount, 200, 300, 400);

    public int GetWinXP(SuitCount suitCount) => Row(suitCount, 100, 150, 200);

    private static int Row(SuitCount suitCount, int one, int two, int four) => suitCount switch
    {
        SuitCount.One => one,
        SuitCount.Two => two,
        SuitCount.Four => four,
        _ => 0,
    };
}
