/*
 * Names a scheduler's two states; Stopped is the default value.
 */
namespace Welkor.Core.Tasks;

public enum PeriodicJobSchedulerState
{
    Stopped = 0,
    Running = 1,
}
