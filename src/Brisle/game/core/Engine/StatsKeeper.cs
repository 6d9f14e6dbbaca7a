using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Board.Engine;

/// <summary>
/// Statistics per suit count, the total play time and the day of the last win, in the preference store.
/// Each record lives under its own key: a damaged one is replaced by a zero record without touching the others.
/// </summary>
public sealed class StatsKeeper
{
    /// <summary>The stored form of "GameWonDate": the local date with literal slashes, in any culture.</summary>
    public const string WonDateFormat = "MM/dd/yyyy";

    private readonly PreferenceStore _preferences;
    private readonly IClock _clock;
    private GameEndStats _gameEndStats;
    private GameStats _oneSuitStats;
    private GameStats _twoSuitStats;
    private GameStats _fourSuitStats;

    public StatsKeeper() : this(Host.Current.Preferences, Host.Current.Clock) { }

    internal StatsKeeper(PreferenceStore preferences, IClock clock)
    {
        _preferences = preferences;
        _clock = clock;
        _oneSuitStats = ReadStats(SuitCount.One);
        _twoSuitStats = ReadStats(SuitCount.Two);
        _fourSuitStats = ReadStats(SuitCount.Four);
    }

    /// <summary>The device's statistics keeper, created on first use.</summary>
    public static StatsKeeper Instance => HostLocal<StatsKeeper>.Get(static () => new StatsKeeper());

    /// <summary>A copy of the record of the last finished game.</summary>
    public GameEndStats GameEndStats => _gameEndStats;

    /// <summary>A game begins (new game or replay): the previous one, if it had moves and was not won, breaks the streak.</summary>
    public void RecordGamePlay(SuitCount suitCount, bool didWonLastGame, bool didStartLastGame)
    {
        _gameEndStats.IsBestDuration = false;
        _gameEndStats.IsBestScore = false;
        _gameEndStats.IsBestMoveCount = false;
        _gameEndStats.Duration = 0;
        _gameEndStats.MoveCount = 0;
        _gameEndStats.Score = 0;
        _gameEndStats.SuitCount = suitCount;
        if (didStartLastGame && !didWonLastGame) GetGameStats(suitCount).currentWinningStreak = 0;
        SaveStats(suitCount);
    }

    /// <summary>The game's first move: it counts as played.</summary>
    public void GameStarted(SuitCount suitCount)
    {
        GameStats stats = GetGameStats(suitCount);
        stats.gamesPlayed = Count(stats.gamesPlayed + 1L);
        SaveStats(suitCount);
    }

    public void RecordCompletedGame(CurrentGameScore currentGameScore, SuitCount suitCount)
    {
        RecordPlayTime(currentGameScore.Duration, suitCount);
        GameStats stats = GetGameStats(suitCount);
        if (stats.bestTime == 0 || stats.bestTime >= currentGameScore.Duration)
        {
            _gameEndStats.IsBestDuration = true;
            stats.bestTime = currentGameScore.Duration;
        }
        if (currentGameScore.Score >= stats.bestScore)
        {
            _gameEndStats.IsBestScore = true;
            stats.bestScore = currentGameScore.Score;
        }
        if (stats.leastMoves == 0 || stats.leastMoves >= currentGameScore.MoveCount)
        {
            _gameEndStats.IsBestMoveCount = true;
            stats.leastMoves = currentGameScore.MoveCount;
        }
        _gameEndStats.Score = currentGameScore.Score;
        _gameEndStats.SuitCount = suitCount;
        _gameEndStats.Duration = currentGameScore.Duration;
        _gameEndStats.MoveCount = currentGameScore.MoveCount;

        // Asked even for a best score, so that the day of the win is recorded.
        bool firstWin = IsFirstWin();
        _gameEndStats.GameWonStatus = _gameEndStats.IsBestScore ? GameWonStatus.PersonalBest
            : firstWin ? GameWonStatus.FirstWinOfTheDay
            : GameWonStatus.GameWon;

        stats.gamesWon = Count(stats.gamesWon + 1L);
        stats.currentWinningStreak = Count(stats.currentWinningStreak + 1L);
        stats.longestWinningStreak = Math.Max(stats.longestWinningStreak, stats.currentWinningStreak);
        SaveStats(suitCount);
    }

    /// <summary>Adds the seconds to the play time over all games (the suit count is not used).</summary>
    public void RecordPlayTime(int duration, SuitCount suitCount)
    {
        _preferences.SetInt(TessarinePreferenceKeys.TotalDurationStat, Count((long)TotalTime(suitCount) + duration));
        _preferences.SaveQuietly();
    }

    /// <summary>True, and today recorded, unless a game was already won today (local date).</summary>
    public bool IsFirstWin()
    {
        DateTime today = _clock.UtcNow.ToLocalTime().Date;
        string stored = _preferences.GetString(TessarinePreferenceKeys.GameWonDate, string.Empty);
        if (ReadWonDate(stored) == today) return false;
        _preferences.SetString(TessarinePreferenceKeys.GameWonDate, today.ToString(WonDateFormat, CultureInfo.InvariantCulture));
        _preferences.SaveQuietly();
        return true;
    }

    /// <summary>Zeroes the statistics and the play time; the day of the last win, the level and its points stay.</summary>
    public void Reset()
    {
        _oneSuitStats = new GameStats();
        _twoSuitStats = new GameStats();
        _fourSuitStats = new GameStats();
        foreach (SuitCount suits in new[] { SuitCount.One, SuitCount.Two, SuitCount.Four })
            _preferences.SetString(GetPrefKey(suits), JsonRecord.ToJson(GetGameStats(suits)));
        _preferences.SetInt(TessarinePreferenceKeys.TotalDurationStat, 0);
        _preferences.SaveQuietly();
    }

    /// <summary>The record of a suit count: two suits, four suits, or the one-suit record for any other value.</summary>
    public GameStats GetGameStats(SuitCount suitCount) => suitCount switch
    {
        SuitCount.Two => _twoSuitStats,
        SuitCount.Four => _fourSuitStats,
        _ => _oneSuitStats,
    };

    public int GamesWon(SuitCount suitCount) => GetGameStats(suitCount).gamesWon;
    public int GamesPlayed(SuitCount suitCount) => GetGameStats(suitCount).gamesPlayed;
    public int BestScore(SuitCount suitCount) => GetGameStats(suitCount).bestScore;
    public int LeastMoves(SuitCount suitCount) => GetGameStats(suitCount).leastMoves;
    public int CurrentStreak(SuitCount suitCount) => GetGameStats(suitCount).currentWinningStreak;
    public int LongestStreak(SuitCount suitCount) => GetGameStats(suitCount).longestWinningStreak;
    public int BestTime(SuitCount suitCount) => GetGameStats(suitCount).bestTime;
    public int TotalTime(SuitCount suitCount) => Count(_preferences.GetInt(TessarinePreferenceKeys.TotalDurationStat, 0));

    public static string GetPrefKey(SuitCount suitCount) => suitCount switch
    {
        SuitCount.Two => TessarinePreferenceKeys.TwoSuitsStats,
        SuitCount.Four => TessarinePreferenceKeys.FourSuitsStats,
        _ => TessarinePreferenceKeys.OneSuitStats,
    };

    public void SaveStats(SuitCount suitCount)
    {
        _preferences.SetString(GetPrefKey(suitCount), JsonRecord.ToJson(GetGameStats(suitCount)));
        _preferences.SaveQuietly();
    }

    // Counts and seconds stay from 0 to the largest int: a stored value out of range is brought back into
    // it, and adding never wraps round to a negative count.
    private static int Count(long value) => (int)Math.Clamp(value, 0L, int.MaxValue);

    // Field by field: a field of the wrong kind reads as 0 and costs only itself, not the whole record.
    private GameStats ReadStats(SuitCount suitCount)
    {
        var stats = new GameStats();
        string text = _preferences.GetString(GetPrefKey(suitCount), string.Empty);
        if (text.Length == 0) return stats;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return stats;
            foreach (FieldInfo field in JsonRecord.Fields(typeof(GameStats)))
            {
                if (field.Name == nameof(GameStats.totalTime)) continue; // stored, never read
                if (doc.RootElement.TryGetProperty(field.Name, out JsonElement value) && ReadCount(value) is int count)
                    field.SetValue(stats, count);
            }
        }
        catch (JsonException)
        {
            return new GameStats();
        }
        return stats;
    }

    private static int? ReadCount(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return null;
        if (value.TryGetInt64(out long whole)) return Count(whole);
        // Beyond 64 bits, or written with an exponent or a fraction.
        if (!value.TryGetDouble(out double number) || double.IsInfinity(number))
            return value.GetRawText().StartsWith('-') ? 0 : int.MaxValue;
        if (number != Math.Floor(number)) return null;
        return number <= 0 ? 0 : number >= int.MaxValue ? int.MaxValue : (int)number;
    }

    // Written with literal slashes in every culture; a date stored in another form (by a build that used
    // the device's culture) is still understood through the device's culture.
    private static DateTime? ReadWonDate(string stored)
    {
        if (stored.Length == 0) return null;
        if (DateTime.TryParseExact(stored, WonDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime exact)) return exact.Date;
        if (DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime local)) return local.Date;
        return null;
    }
}
