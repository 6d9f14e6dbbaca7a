/*
 * Keeps the running game in the preference store so that it can be picked up after a restart.
 * GameEngine writes the board, action log, id, seed and suit count together through SaveGame, then
 * the duration, score and move count through their own setters, which flush one by one. Reading
 * goes entry by entry, with a default for what is absent, and leaves checking the values to the
 * caller. The seed doubles as the mark that a save exists, so ResetPersistentData puts it back to
 * NoGameSeedNumber.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Board.Engine;

/// <summary>The saved game: eight preference entries, written and flushed in a fixed order.</summary>
public sealed class GamePersistentStore
{
    /// <summary>
    /// Freshly drawn seeds start at 0, so -1 can stand for "nothing saved" without hiding a real
    /// deal.
    /// </summary>
    public const int NoGameSeedNumber = -1;

    private readonly PreferenceStore _preferences;
    private readonly GameActionsText _actionsText = new();

    public GamePersistentStore() : this(Host.Current.Preferences) { }

    public GamePersistentStore(PreferenceStore preferences) => _preferences = preferences;

    public string GetGameId() => _preferences.GetString(TessarinePreferenceKeys.GameId, string.Empty);
    public int GetSeedNumber() => _preferences.GetInt(TessarinePreferenceKeys.SeedNumber, NoGameSeedNumber);
    /// <summary>
    /// The cast accepts whatever number is stored; SavedGameCheck.Verify rejects anything but one,
    /// two or four suits before GameEngine takes the value over.
    /// </summary>
    public SuitCount GetSuitCount() => (SuitCount)_preferences.GetInt(TessarinePreferenceKeys.SuitCount, (int)SuitCount.One);
    public int GetGameDuration() => _preferences.GetInt(TessarinePreferenceKeys.GameDuration, 0);
    public int GetGameScore() => _preferences.GetInt(TessarinePreferenceKeys.GameScore, 0);
    public int GetGameMoveCount() => _preferences.GetInt(TessarinePreferenceKeys.GameMoveCount, 0);

    /// <summary>The saved board, or null when none is stored. Throws <see cref="JsonRecordException"/> on a damaged text.</summary>
    public GameShadowBoard? GetShadowBoard() => Read<GameShadowBoard>(TessarinePreferenceKeys.ShadowBoardString);

    /// <summary>The saved action log, or null when none is stored. Throws <see cref="JsonRecordException"/> on a damaged text.</summary>
    public GameActionList? GetGameActions() => Read<GameActionList>(TessarinePreferenceKeys.GameActionsString);

    /// <summary>
    /// Looks at the seed alone, so true does not promise a readable board: GameEngine.LoadGame can
    /// still throw.
    /// </summary>
    public bool IsSaveGameExist() => GetSeedNumber() != NoGameSeedNumber;

    public void SaveGame(int seedNumber, SuitCount suitCount, string gameId, GameShadowBoard gameShadowBoard, GameActionList gameActionList)
    {
        _preferences.SetInt(TessarinePreferenceKeys.SeedNumber, seedNumber);
        _preferences.SetString(TessarinePreferenceKeys.ShadowBoardString, JsonRecord.ToJson(gameShadowBoard));
        // The text must stay in a form JsonRecord.FromJson can read, because GetGameActions parses
        // this entry back with it.
        _preferences.SetString(TessarinePreferenceKeys.GameActionsString, _actionsText.For(gameActionList));
        _preferences.SetString(TessarinePreferenceKeys.GameId, gameId);
        _preferences.SetInt(TessarinePreferenceKeys.SuitCount, (int)suitCount);
        // One flush covers the five entries above; duration, score and move count are not among
        // them.
        _preferences.SaveQuietly();
    }

    public void SetGameDuration(int duration) => SetAndSave(TessarinePreferenceKeys.GameDuration, duration);
    public void SetGameScore(int score) => SetAndSave(TessarinePreferenceKeys.GameScore, score);
    public void SetGameMoveCount(int moveCount) => SetAndSave(TessarinePreferenceKeys.GameMoveCount, moveCount);

    /// <summary>Erases the saved game; the suit count stays for the next one.</summary>
    public void ResetPersistentData()
    {
        _preferences.SetString(TessarinePreferenceKeys.GameId, string.Empty);
        _preferences.SetInt(TessarinePreferenceKeys.SeedNumber, NoGameSeedNumber);
        _preferences.SetString(TessarinePreferenceKeys.ShadowBoardString, string.Empty);
        _preferences.SetString(TessarinePreferenceKeys.GameActionsString, string.Empty);
        _preferences.SetInt(TessarinePreferenceKeys.GameDuration, 0);
        _preferences.SetInt(TessarinePreferenceKeys.GameScore, 0);
        _preferences.SetInt(TessarinePreferenceKeys.GameMoveCount, 0);
        _preferences.SaveQuietly();
    }

    private void SetAndSave(string key, int value)
    {
        _preferences.SetInt(key, value);
        _preferences.SaveQuietly();
    }

    private T? Read<T>(string key) where T : class
    {
        // An entry never stored and one blanked by ResetPersistentData both give an empty text, so
        // both read as null instead of reaching the parser.
        string text = _preferences.GetString(key, string.Empty);
        return text.Length == 0 ? null : JsonRecord.FromJson<T>(text);
    }
}
