namespace Welkor.Core.Net;

/// <summary>Work queued in a <see cref="QueuedWebClient"/>: called with false when its turn comes, with true when the queue is purged.</summary>
public delegate void DelayedWebRequest(bool failure);
