/*
 * Decides which appenders receive a logger's lines. Registration gives each appender an index,
 * GetAppenders turns the current rules into a mask of those indexes, and GetAppender leads from a
 * bit position back to the appender. Rule sets are built from LogConfig objects or parsed from
 * text by Load and LoadFromFile, and take effect once assigned to Current. One static lock guards
 * the appenders, the player id, the current set and the rule lists of all instances; change
 * listeners are called after it is released.
 */
using Brisle.Platform.Engine;

namespace Welkor.Core.WLogger;

/// <summary>
/// The process-wide logging configuration: registered appenders (at most 31, one bit each in a logger's
/// masks) and the current rule set, which decides per logger name and level which appenders get a line.
/// </summary>
public partial class Config
{
    public const int MaxAppenders = 31;

    private static readonly object lockObj = new();
    private static readonly Dictionary<string, IAppender> allAppenders = new();
    /// <summary>
    /// Slot i holds the key of the appender that owns bit i. Slots fill from 0 without gaps and are
    /// emptied only all together, so the used ones are exactly the first allAppenders.Count.
    /// </summary>
    private static readonly string?[] appenderIndexMap = new string?[MaxAppenders];
    private static readonly List<IAppender> _appendersList = new();
    private static Config? currentConfig;
    private static string? playerId;
    private static Action? onConfigChanged;

    private readonly List<LogConfig> logConfigs;

    public Config(IEnumerable<LogConfig> rules)
    {
        logConfigs = new List<LogConfig>(rules);
    }

    /// <summary>Parses one rule per line; throws on an unknown level name or an invalid expression.</summary>
    public Config(IEnumerable<string?> lines)
    {
        logConfigs = new List<LogConfig>();
        foreach (string? line in lines)
        {
            LogConfig? rule = ParseLine(line);
            if (rule != null) logConfigs.Add(rule);
        }
    }

    public static event Action? OnConfigChanged
    {
        add => Swap(value, add: true);
        remove => Swap(value, add: false);
    }

    /// <summary>The current rules; without any, an enabling Info rule for every name on "console" and "logfile".</summary>
    public static Config Current
    {
        get
        {
            lock (lockObj)
            {
                // The default set is stored, not rebuilt on each read, so rules added to it
                // through AddLogConfig stay in force.
                currentConfig ??= new Config(new[]
                {
                    new LogConfig(true, LogLevel.Info, ".*", new[] { "console", "logfile" }, null, safeMode: true),
                });
                return currentConfig;
            }
        }
        set
        {
            lock (lockObj) currentConfig = value;
            // Raised outside the lock, so a listener that waits for another thread using this
            // class does not block it.
            RaiseConfigChanged();
        }
    }

    public static string? PlayerId
    {
        get { lock (lockObj) return playerId; }
        set => SetPlayerId(value);
    }

    public static void SetPlayerId(string? id)
    {
        lock (lockObj) playerId = id;
        // A new player id can switch rules with a player list on or off, so masks may differ from
        // here on.
        RaiseConfigChanged();
    }

    public static bool RegisterAppender(string? key, IAppender? appender)
    {
        if (key == null || appender == null) return false;
        // Keys are normalised first, so " Console" and "console" name the same appender.
        key = key.ToLowerInvariant().Trim();
        bool added;
        lock (lockObj)
        {
            if (allAppenders.Count >= MaxAppenders) return false;
            if (allAppenders.TryGetValue(key, out IAppender? previous))
            {
                // A known key keeps its index, so masks already computed now lead to the new
                // appender and no change event is raised.
                allAppenders[key] = appender;
                _appendersList[_appendersList.IndexOf(previous)] = appender;
                added = false;
            }
            else
            {
                // The count must be read before the dictionary grows: with two appenders
                // registered, the third takes slot 2 and bit 2.
                appenderIndexMap[allAppenders.Count] = key;
                allAppenders[key] = appender;
                _appendersList.Add(appender);
                added = true;
            }
        }
        if (added) RaiseConfigChanged();
        return true;
    }

    /// <summary>
    /// Indexes start again at 0 afterwards, so a mask obtained earlier no longer stands for the
    /// same appenders.
    /// </summary>
    public static void ClearAppenders()
    {
        lock (lockObj)
        {
            allAppenders.Clear();
            _appendersList.Clear();
            Array.Clear(appenderIndexMap);
        }
    }

    /// <summary>
    /// Takes a bit position, not a mask; an unused or out-of-range position gives null.
    /// </summary>
    public static IAppender? GetAppender(int index)
    {
        lock (lockObj)
        {
            if (index < 0 || index >= MaxAppenders) return null;
            string? key = appenderIndexMap[index];
            return key != null && allAppenders.TryGetValue(key, out IAppender? appender) ? appender : null;
        }
    }

    /// <summary>The appender mask of a logger name at a level: the rules applied in order, later ones overriding bit by bit.</summary>
    public static uint GetAppenders(string? name, LogLevel level)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (lockObj)
        {
            uint mask = 0;
            int registered = allAppenders.Count;
            // Current takes the same lock again, which is allowed because a lock can be re-entered
            // by the thread that holds it.
            foreach (LogConfig rule in Current.logConfigs)
            {
                // A rule with a player list counts only while the current player id is known and
                // listed; a null or empty list applies to everyone.
                if (rule.PlayerIds is { Count: > 0 } && (playerId == null || !rule.PlayerIds.Contains(playerId))) continue;
                if (!rule.Matches(name)) continue;
                // An enabling rule covers its own level and those above, a disabling rule its own
                // level and those below. With console on bit 0 and logfile on bit 1, enabling both
                // at Info gives mask 3 for an Info line; a later rule disabling logfile at Info
                // clears bit 1 and leaves 1.
                bool applies = rule.Enable ? level >= rule.Level : level <= rule.Level;
                if (!applies) continue;
                for (int i = 0; i < registered; i++)
                {
                    string? key = appenderIndexMap[i];
                    if (key == null || !rule.Appenders.Contains(key)) continue;
                    if (rule.Enable) mask |= 1u << i;
                    else mask &= ~(1u << i);
                }
            }
            return mask;
        }
    }

    public List<LogConfig> LogConfigs
    {
        // Hands out a copy, so callers can enumerate it without the lock, and editing it does not
        // change the rules.
        get { lock (lockObj) return new List<LogConfig>(logConfigs); }
    }

    public bool AddLogConfig(LogConfig rule)
    {
        // The static lock, not one per instance, keeps GetAppenders from walking this list while
        // it changes.
        lock (lockObj)
        {
            if (logConfigs.Contains(rule)) return false;
            logConfigs.Add(rule);
        }
        RaiseConfigChanged();
        return true;
    }

    public bool RemoveLogConfig(LogConfig rule)
    {
        bool removed;
        lock (lockObj) removed = logConfigs.Remove(rule);
        if (removed) RaiseConfigChanged();
        return removed;
    }

    /// <summary>
    /// One bad line rejects the whole set, since the constructor's exception becomes InvalidFormat.
    /// Nothing becomes current here.
    /// </summary>
    public static LoadConfigResult Load(IEnumerable<string?> lines)
    {
        try
        {
            return LoadConfigResult.Success(new Config(lines));
        }
        catch (Exception)
        {
            return LoadConfigResult.Failure(WLoggerLoadError.InvalidFormat);
        }
    }

    public static LoadConfigResult LoadFromFile(string path)
    {
        if (!File.Exists(path)) return LoadConfigResult.Failure(WLoggerLoadError.NotFound);
        string[] lines;
        try
        {
            // The file can vanish or be locked after the existence check, so a failed read is
            // reported as Unknown instead of thrown.
            lines = File.ReadAllLines(path);
        }
        catch (Exception)
        {
            return LoadConfigResult.Failure(WLoggerLoadError.Unknown);
        }
        return Load(lines);
    }

    /// <summary>
    /// The first character of a line is its separator, so each line can pick one that its
    /// expression does not contain. "|enable|Info|.*|console,logfile" gives an enabling Info rule
    /// for all names on two appenders; an optional fifth field lists player ids. Lines with fewer
    /// than four fields are skipped without an error.
    /// </summary>
    private static LogConfig? ParseLine(string? line)
    {
        if (line == null || line.Length <= 1) return null;
        char separator = line[0];
        string[] fields = line.Substring(1).Split(separator);
        if (fields.Length < 4) return null;

        // Any word other than "enable" yields a disabling rule.
        bool enable = fields[0].ToLowerInvariant() == "enable";
        LogLevel level = ParseLevel(fields[1]);
        string[] appenders = fields[3].Split(',');
        string[]? playerIds = fields.Length > 4 ? fields[4].Split(',').Select(id => id.Trim()).ToArray() : null;
        return new LogConfig(enable, level, fields[2], appenders, playerIds, safeMode: false);
    }

    // Only the level names count: a number in the text is not a level.
    private static LogLevel ParseLevel(string text)
    {
        foreach (LogLevel level in Enum.GetValues<LogLevel>())
        {
            if (string.Equals(level.ToString(), text, StringComparison.OrdinalIgnoreCase)) return level;
        }
        throw new ArgumentException("Unknown log level: " + text);
    }

    private static void RaiseConfigChanged()
    {
        Action? handlers = Volatile.Read(ref onConfigChanged);
        if (handlers == null) return;
        // Handlers are called one by one because invoking the combined delegate would stop at the
        // first exception.
        foreach (Action handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception)
            {
                // A listener's failure must neither break the change nor keep the other listeners from hearing of it.
            }
        }
    }

    private static void Swap(Action? handler, bool add)
    {
        Action? current = Volatile.Read(ref onConfigChanged);
        while (true)
        {
            Action? next = add ? current + handler : current - handler;
            Action? seen = Interlocked.CompareExchange(ref onConfigChanged, next, current);
            // A different list in the field means another thread changed it first; retry on top of
            // that list so its change survives.
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    internal static void ReportRuleError(string text)
    {
        // Without a host there is no log to write to, and the text is dropped.
        if (Host.IsSet) Host.Current.Log.Error(text);
    }
}
