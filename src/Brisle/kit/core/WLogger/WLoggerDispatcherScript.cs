using Brisle.Platform.Engine;

namespace Welkor.Core.WLogger;

/// <summary>
/// A frame component that collects lines logged off the main thread and takes them off once per frame.
/// Nothing adds it in this system.
/// </summary>
public class WLoggerDispatcherScript : Component
{
    private readonly object gate = new();
    private Queue<LogMessage> writeQueue = new();
    private Queue<LogMessage> readQueue = new();

    public void AddLogMessage(LogMessage message)
    {
        if (Owner == null || Scene.IsLoopThread) return;
        lock (gate) writeQueue.Enqueue(message);
    }

    protected override void OnUpdate()
    {
        lock (gate)
        {
            if (writeQueue.Count > 0) (writeQueue, readQueue) = (readQueue, writeQueue);
        }
        while (readQueue.Count > 0) readQueue.Dequeue();
    }
}
