namespace Welkor.Core.Tasks;

/// <summary>Runs one batch; calls <paramref name="callback"/> once when it is done.</summary>
public delegate void RunJobDelegate<TJob>(IEnumerable<TJob> jobs, Action callback);
