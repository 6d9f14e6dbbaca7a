/*
 * Checks in which order, and after how many passes, the task queue runs its work. NewQueue puts a
 * queue on a tagged scene object, Work makes tasks that write their name to the shared list ran,
 * and PassEmpty adds passes with tasks that have no action. The tests pass tasks up to the
 * eleventh pass, where a waiting one starts, and then report completions to let the next one go.
 */
using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Tests.game.framework.Utilities;

public class TessarineTaskQueueTests
{
    private readonly List<string> ran = new();

    private TessarineTaskQueue NewQueue(GameTestHost host)
    {
        var scene = new Scene(host.Context);
        SceneObject obj = scene.CreateObject("queue");
        obj.Tag = TessarineTaskQueue.SceneTag;
        obj.AddComponent<TessarineTaskQueue>();
        return TessarineTaskQueue.MainTaskQueue!;
    }

    private TessarineTask Work(TessarineTaskType type, string name) => new(type, () => ran.Add(name));

    private static void PassEmpty(TessarineTaskQueue queue, int count)
    {
        for (int i = 0; i < count; i++) queue.PassTask(new TessarineTask(TessarineTaskType.PlayInfoBar, null));
    }

    [Fact]
    public void TasksWaitForTheEleventhPassAndRunOneAtATimeByPriority()
    {
        using var host = new GameTestHost();
        TessarineTaskQueue queue = NewQueue(host);
        queue.PassTask(Work(TessarineTaskType.GameStart, "start"));
        queue.PassTask(Work(TessarineTaskType.TrophyPopup, "trophy 1"));
        queue.PassTask(Work(TessarineTaskType.TrophyPopup, "trophy 2"));
        // Three named tasks and seven empty ones make ten passes, so nothing has run yet; the
        // ExclusiveOffer pass below is the eleventh.
        PassEmpty(queue, 7);
        Assert.Empty(ran);
        queue.PassTask(new TessarineTask(TessarineTaskType.ExclusiveOffer, null));
        // TrophyPopup goes before GameStart although it was passed later, and two tasks of the
        // same type keep the order in which they came.
        Assert.Equal(new[] { "trophy 1" }, ran);

        queue.TaskCompleted(TessarineTaskType.GameStart); // not the running one: ignored
        Assert.Single(ran);
        queue.TaskCompleted(TessarineTaskType.TrophyPopup);
        queue.TaskCompleted(TessarineTaskType.TrophyPopup);
        Assert.Equal(new[] { "trophy 1", "trophy 2", "start" }, ran);
    }

    [Fact]
    public void ActionsRunFirstInFirstOutAndWaitWhileATaskRuns()
    {
        using var host = new GameTestHost();
        TessarineTaskQueue queue = NewQueue(host);
        queue.PassTask(Work(TessarineTaskType.Interstitial, "ad"));
        PassEmpty(queue, 10);
        // The ad started on the eleventh pass and is still running, so both actions wait. Its
        // completion starts a1, and a2 follows once CompleteActiveAction ends a1.
        queue.AddAction(() => ran.Add("a1"));
        queue.AddAction(() => ran.Add("a2"));
        Assert.Equal(new[] { "ad" }, ran);
        queue.TaskCompleted(TessarineTaskType.Interstitial);
        Assert.Equal(new[] { "ad", "a1" }, ran);
        queue.CompleteActiveAction();
        Assert.Equal(new[] { "ad", "a1", "a2" }, ran);
    }

    [Fact]
    public void ACycleEndingWhileATaskRunsDoesNotStartASecondTask()
    {
        using var host = new GameTestHost();
        TessarineTaskQueue queue = NewQueue(host);
        queue.PassTask(Work(TessarineTaskType.IdfaPopup, "first"));
        PassEmpty(queue, 10);
        // This task and the ten empty ones after it make eleven more passes while the first task
        // is still active, so the end of that cycle must leave it waiting for TaskCompleted.
        queue.PassTask(Work(TessarineTaskType.TrophyPopup, "second"));
        PassEmpty(queue, 10);
        Assert.Equal(new[] { "first" }, ran);
        Assert.True(queue.IsTaskActive);
        queue.TaskCompleted(TessarineTaskType.IdfaPopup);
        Assert.Equal(new[] { "first", "second" }, ran);
    }
}
