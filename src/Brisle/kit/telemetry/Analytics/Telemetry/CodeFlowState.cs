/*
 * Tells how a code flow ended, or that it never did.
 */
namespace Welkor.Metrics.Analytics;

public enum CodeFlowState
{
    Success = 0,
    Failure = 1,
    Missing = 2,
}
