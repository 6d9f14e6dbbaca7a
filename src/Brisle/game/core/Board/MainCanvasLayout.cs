using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Board;

/// <summary>Finds the main canvas's layout answers once and keeps them until that canvas is destroyed.</summary>
internal static class MainCanvasLayout
{
    public const string ScreenCanvasTag = "ScreenCanvas";

    private sealed class Cache
    {
        public IMainCanvasLayout? Layout;
        public Component? Owner;
    }

    public static IMainCanvasLayout? Find(Scene scene)
    {
        Cache cache = HostLocal<Cache>.Get(static () => new Cache());
        if (cache.Owner is { IsDestroyed: false } && cache.Owner.Scene == scene) return cache.Layout;
        IMainCanvasLayout? layout = scene.FindWithTag(ScreenCanvasTag)?.GetComponent<IMainCanvasLayout>();
        cache.Layout = layout;
        cache.Owner = layout as Component;
        return layout;
    }
}
