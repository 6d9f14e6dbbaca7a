namespace Welkor.Core.Tasks;

/// <summary>Runs one batch; reports once which kind of retry it wants.</summary>
public delegate void RunJobRetryTypeDelegate<TJob>(IEnumerable<TJob> jobs, Action<BatchRetryType> callbackWithRetry);
