/*
 * Tells Batcher whether to requeue a batch and count the retry.
 */
namespace Welkor.Core.Tasks;

public enum BatchRetryType
{
    None = 0,
    CountedRetry = 1,
    UncountedRetry = 2,
}
