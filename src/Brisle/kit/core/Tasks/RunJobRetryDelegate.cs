namespace Welkor.Core.Tasks;

/// <summary>Runs one batch; reports once whether it wants a counted retry.</summary>
public delegate void RunJobRetryDelegate<TJob>(IEnumerable<TJob> jobs, Action<bool> callbackWithRetry);
