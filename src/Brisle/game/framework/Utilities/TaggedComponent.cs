using Brisle.Platform.Engine;

namespace Brisle.Utilities;

/// <summary>
/// The <typeparamref name="T"/> on the first active object with a tag, found once per host and kept until
/// it is destroyed. Without a host there is no scene, so nothing is found.
/// </summary>
internal static class TaggedComponent<T> where T : class
{
    private sealed class Cache
    {
        public string? Tag;
        public T? Found;
        public Component? Owner;
    }

    /// <summary>Looks in the current host's scene; null with no host or no scene.</summary>
    public static T? Find(string tag) => CurrentScene() is { } scene ? Find(scene, tag) : null;

    public static T? Find(Scene scene, string tag) => Find(scene, tag, static (s, t) => s.FindWithTag(t)?.GetComponent<T>());

    /// <summary>In the current host's scene, with a look-up of its own for a tag that needs more than the first tagged object.</summary>
    public static T? Find(string tag, Func<Scene, string, T?> lookUp) => CurrentScene() is { } scene ? Find(scene, tag, lookUp) : null;

    public static T? Find(Scene scene, string tag, Func<Scene, string, T?> lookUp)
    {
        // Read every frame by some callers: a hit allocates nothing.
        Cache cache = scene.Host.TryGet<Cache>() ?? scene.Host.GetOrAdd(static _ => new Cache());
        if (cache.Owner is { IsDestroyed: false } owner && owner.Scene == scene && string.Equals(cache.Tag, tag, StringComparison.Ordinal))
            return cache.Found;
        T? found = lookUp(scene, tag);
        cache.Tag = tag;
        cache.Found = found;
        cache.Owner = found as Component;
        return found;
    }

    private static Scene? CurrentScene() => Host.IsSet ? Host.Current.TryGet<Scene>() : null;
}
