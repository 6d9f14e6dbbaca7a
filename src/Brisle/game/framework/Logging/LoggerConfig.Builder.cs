/*
 * Gathers logger settings in mutable fields that start at defaults, lets chained setters overwrite
 * them, and copies them into a new LoggerConfig on Build. The data path and default clock come
 * from the current host when the builder is constructed, so a host has to be available by then.
 * Setters check nothing: a null prefix or time provider only throws in Build, from the
 * LoggerConfig constructor.
 */
using Brisle.Platform.Engine;

namespace Brisle.Utilities.Logging;

public sealed partial class LoggerConfig
{
    /// <summary>Fluent builder of a <see cref="LoggerConfig"/>; every setter returns the builder.</summary>
    public sealed class Builder
    {
        /// <summary>The current UTC time of the machine.</summary>
        public static readonly ITimeProvider DefaultTimeProvider = new ClockTimeProvider(new SystemClock());

        private readonly string path;
        /// <summary>
        /// No setter changes this, so with autosave on, the tenth pending line wakes a flush.
        /// </summary>
        private readonly int maxEntryCount = 10;
        private string prefix = "welkor-";
        /// <summary>
        /// Rotation and age pruning stay off until RotationDays sets another value.
        /// </summary>
        private int rotationDays;
        private TimeSpan autoSaveInterval = TimeSpan.FromSeconds(10);
        private int maxArchiveFiles = 5;
        private long maxFileSize = 131072;
        /// <summary>
        /// Twelve times the default maxFileSize (12 * 131072 = 1572864).
        /// </summary>
        private long maxTotalLogSize = 1572864;
        private bool productionMode;
        private ITimeProvider timeProvider;
        private bool enableConsoleLogs;
        private bool enableNativeLogs;

        /// <summary>
        /// Starts from the device's persistent data path. The clock defaults to the device's own, which on
        /// the desktop is the machine's UTC time and in a test the test's manual clock.
        /// </summary>
        public Builder()
        {
            HostContext host = Host.Current;
            path = host.DataPath;
            timeProvider = host.Clock is SystemClock ? DefaultTimeProvider : new ClockTimeProvider(host.Clock);
        }

        public Builder Prefix(string prefix)
        {
            this.prefix = prefix;
            return this;
        }

        public Builder RotationDays(int numDays)
        {
            rotationDays = numDays;
            return this;
        }

        /// <summary>
        /// Zero or a negative interval starts no autosave loop and makes each logging caller wait
        /// for its own flush.
        /// </summary>
        public Builder AutoSaveInterval(TimeSpan interval)
        {
            autoSaveInterval = interval;
            return this;
        }

        public Builder MaxArchiveFiles(int max)
        {
            maxArchiveFiles = max;
            return this;
        }

        public Builder MaxFileSize(long max)
        {
            maxFileSize = max;
            return this;
        }

        public Builder MaxTotalLogSize(long max)
        {
            maxTotalLogSize = max;
            return this;
        }

        public Builder SetProductionMode(bool isProductionMode)
        {
            productionMode = isProductionMode;
            return this;
        }

        public Builder TimeProvider(ITimeProvider time)
        {
            timeProvider = time;
            return this;
        }

        public Builder EnableConsoleLogs(bool enableConsoleLogs)
        {
            this.enableConsoleLogs = enableConsoleLogs;
            return this;
        }

        /// <summary>
        /// Works one way: once called, this builder cannot switch the capture off again.
        /// </summary>
        public Builder EnableNativeLogs()
        {
            enableNativeLogs = true;
            return this;
        }

        /// <summary>
        /// Arguments are matched by position, and neighbours such as rotationDays and maxEntryCount
        /// share a type, so swapping them would still compile.
        /// </summary>
        public LoggerConfig Build() => new(
            path.EndsWith('/') ? path : path + "/",
            prefix,
            rotationDays,
            maxEntryCount,
            autoSaveInterval,
            maxArchiveFiles,
            maxFileSize,
            maxTotalLogSize,
            productionMode,
            timeProvider,
            enableConsoleLogs,
            enableNativeLogs);
    }
}
