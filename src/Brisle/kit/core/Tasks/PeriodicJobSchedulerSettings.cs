/*
 * Carries a scheduler's interval, created only through the nested Builder because the constructor
 * is private.
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Tasks;

public class PeriodicJobSchedulerSettings
{
    private PeriodicJobSchedulerSettings(TimeSpan interval)
    {
        Interval = interval;
    }

    /// <summary>
    /// Changes after building too: the scheduler's Interval setter writes here, so schedulers given
    /// the same instance share the new value.
    /// </summary>
    public TimeSpan Interval { get; internal set; }

    public class Builder
    {
        public Builder()
        {
        }

        /// <summary>
        /// Copies the value, so later builder changes leave the source settings alone.
        /// </summary>
        public Builder(PeriodicJobSchedulerSettings settings)
        {
            Interval = settings.Interval;
        }

        public TimeSpan Interval { get; set; } = TimeSpan.FromSeconds(60);

        /// <summary>The settings, or null for an interval that is not positive.</summary>
        public PeriodicJobSchedulerSettings? Build() =>
            Preconditions.True(Interval > TimeSpan.Zero, "Interval > TimeSpan.Zero") ? new PeriodicJobSchedulerSettings(Interval) : null;
    }
}
