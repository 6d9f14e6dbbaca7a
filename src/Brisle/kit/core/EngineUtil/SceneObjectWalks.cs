using Brisle.Platform.Engine;

namespace Welkor.Core.EngineUtil;

/// <summary>Depth-first walks over a scene object and its descendants, in child order.</summary>
public static class SceneObjectWalks
{
    /// <summary>Appends the components of type <typeparamref name="T"/> of the object, then of each descendant.</summary>
    public static void CollectComponentsRecursively<T>(this SceneObject root, List<T> results) where T : class
    {
        results.AddRange(root.GetComponents<T>());
        foreach (Transform child in root.Transform.Children.ToArray())
            CollectComponentsRecursively(child.Owner, results);
    }

    /// <summary>Calls the action on the object, then on each descendant.</summary>
    public static void ForEachRecursively(this SceneObject root, Action<SceneObject> action)
    {
        action(root);
        foreach (Transform child in root.Transform.Children.ToArray())
            ForEachRecursively(child.Owner, action);
    }
}
