/*
 * Signals that an interval has elapsed, carrying no further data.
 */
namespace Welkor.Core.Tasks;

public class PeriodicJobSchedulerUpdateEventArgs : EventArgs
{
}
