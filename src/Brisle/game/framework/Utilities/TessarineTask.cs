namespace Brisle.Utilities;

/// <summary>One pass of the between-games cycle: its kind, and its work (null when it has nothing to do).</summary>
public sealed class TessarineTask
{
    public TessarineTask(TessarineTaskType type, Action? task)
    {
        Type = type;
        Task = task;
    }

    public TessarineTaskType Type { get; }
    public Action? Task { get; }
}
