using System.Collections;
using Brisle.Platform.Engine;

namespace Welkor.Core.Tasks;

/// <summary>The hidden component that hosts the kit's frame routines. Main thread only.</summary>
public class FrameTaskRunnerComponent : Component, FrameTaskRunner
{
    public const string ObjectName = "Frame Task Runner";

    private static FrameTaskRunnerComponent? instance;

    public static FrameTaskRunnerComponent GetOrCreateInstance()
    {
        Scene scene = KitEngine.RequireScene();
        FrameTaskRunnerComponent? current = instance;
        // A runner left behind by a scene that is gone (or another device's) is replaced too.
        if (current == null || current.IsDestroyed || current.Owner.IsDestroyed || current.Scene != scene)
        {
            SceneObject obj = KitEngine.CreateHiddenObject(scene, ObjectName);
            current = obj.AddComponent<FrameTaskRunnerComponent>();
            instance = current;
        }
        return current;
    }

    public static void Cleanup()
    {
        FrameTaskRunnerComponent? current = instance;
        if (current == null) return;
        instance = null;
        if (!current.Owner.IsDestroyed) current.Scene.DestroyImmediate(current.Owner);
    }

    public RoutineHandle RunRoutine(IEnumerator routine) => StartRoutine(routine);
}
