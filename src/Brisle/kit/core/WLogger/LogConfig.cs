using System.Text.RegularExpressions;

namespace Welkor.Core.WLogger;

public partial class Config
{
    /// <summary>One rule: switches the named appenders on (at and above its level) or off (at and below it) for matching logger names.</summary>
    public class LogConfig
    {
        // Patterns come from configuration text: a pathological one must not stall logging.
        private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(100);
        private const string MatchNothing = @"[^\s\S]";

        public LogConfig(bool enable, LogLevel level, string pattern, IEnumerable<string>? appenders, IEnumerable<string>? playerIds, bool safeMode)
        {
            try
            {
                Enable = enable;
                Level = level;
                Pattern = new Regex(pattern, RegexOptions.None, MatchTimeout);
                Appenders = new HashSet<string>(
                    (appenders ?? Array.Empty<string>()).Select(a => a.ToLowerInvariant().Trim()).Where(a => a.Length > 0));
                PlayerIds = playerIds == null ? null : new HashSet<string>(playerIds.Where(p => p.Length > 0));
            }
            catch (Exception e) when (safeMode)
            {
                Enable = false;
                Level = LogLevel.Trace;
                Pattern = new Regex(MatchNothing, RegexOptions.None, MatchTimeout);
                Appenders = new HashSet<string>();
                PlayerIds = null;
                ReportRuleError("Error while creating LogConfig instance: " + e.Message + " Default empty log config was created.");
            }
        }

        public bool Enable { get; }
        public LogLevel Level { get; }
        public Regex Pattern { get; }
        public HashSet<string> Appenders { get; }
        public HashSet<string>? PlayerIds { get; }

        /// <summary>Whether the pattern matches the logger name; a match that runs out of time counts as none.</summary>
        public bool Matches(string name)
        {
            try
            {
                return Pattern.IsMatch(name);
            }
            catch (RegexMatchTimeoutException)
            {
                return false;
            }
        }
    }
}
