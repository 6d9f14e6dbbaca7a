using Brisle.Platform.Engine;

namespace Brisle.Utilities;

/// <summary>
/// Between-games work (on the object tagged "MainTaskQueue"). Every task kind passes once per cycle;
/// after the last pass the tasks with work run one at a time in priority order, each until its
/// <see cref="TaskCompleted"/>, and then the plain actions, first in first out. Only one task or action
/// runs at a time.
/// </summary>
public sealed class TessarineTaskQueue : Component
{
    public const string SceneTag = "MainTaskQueue";

    private readonly List<TessarineTask> _tasks = new();
    private readonly int _taskAmountBetweenGames = Enum.GetValues<TessarineTaskType>().Length;
    private readonly List<Action> _actions = new();
    private int _passedTaskCount;
    private TessarineTask? _activeTask;
    private Action? _activeAction;

    public static TessarineTaskQueue? MainTaskQueue => TaggedComponent<TessarineTaskQueue>.Find(SceneTag);

    public bool IsTaskActive => _activeTask != null;
    public bool IsActionActive => _activeAction != null;

    public void PassTask(TessarineTask task)
    {
        _passedTaskCount++;
        if (task.Task != null)
        {
            int at = _tasks.FindIndex(t => t.Type > task.Type);
            _tasks.Insert(at < 0 ? _tasks.Count : at, task);
        }
        if (_passedTaskCount >= _taskAmountBetweenGames)
        {
            _passedTaskCount = 0;
            ActivateTaskFromQueue();
        }
    }

    public void TaskCompleted(TessarineTaskType type)
    {
        if (_activeTask == null || _activeTask.Type != type) return;
        _activeTask = null;
        ActivateTaskFromQueue();
    }

    public void AddAction(Action action)
    {
        _actions.Add(action);
        StartAction();
    }

    public void CompleteActiveAction()
    {
        if (_activeAction != null) _actions.Remove(_activeAction);
        _activeAction = null;
        StartAction();
    }

    public void ActivateTaskFromQueue()
    {
        // A cycle that ends while a task still runs must not start a second one beside it.
        if (_activeTask != null) return;
        if (_tasks.Count == 0)
        {
            StartAction();
            return;
        }
        TessarineTask next = _tasks[0];
        _tasks.RemoveAt(0);
        _activeTask = next;
        next.Task!();
    }

    public void StartAction()
    {
        if (_activeTask != null || _activeAction != null || _actions.Count == 0) return;
        _activeAction = _actions[0];
        _activeAction();
    }
}
