using Brisle.Platform.Engine;

namespace Welkor.Core.Tasks;

/// <summary>The running scene of the current device, where the kit's hidden engine objects live.</summary>
internal static class KitEngine
{
    /// <summary>Hidden from the scene tree and the inspector, never saved, never unloaded.</summary>
    public const int HiddenFlags = 61;

    public static Scene? CurrentScene => Host.IsSet ? Host.Current.TryGet<Scene>() : null;

    public static Scene RequireScene() =>
        CurrentScene ?? throw new InvalidOperationException("The kit needs a running scene on the current host.");

    public static SceneObject CreateHiddenObject(Scene scene, string name)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.KeepAcrossLoads = true;
        obj.HideFlags = HiddenFlags;
        return obj;
    }
}
