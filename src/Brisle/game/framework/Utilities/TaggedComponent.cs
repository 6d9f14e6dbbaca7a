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
    public static T? Find(string tag)
    {
        if (!Host.IsSet) return null;
        Scene? scene = Host.Current.TryGet<Scene>();
        return scene == null ? null : Find(scene, tag);
    }

    public static T? Find(Scene scene, string tag)
    {
        // Read every frame by some callers: a hit allocates nothing.
        Cache cache = scene.Host.TryGet<Cache>() ?? scene.Host.GetOrAdd(static _ => new Cache());
        if (cache.Owner is { IsDestroyed: false } owner && owner.Scene == scene && string.Equals(cache.Tag, tag, StringComparison.Ordinal))
            return cache.Found;
        T? found = scene.FindWithTag(tag)?.GetComponent<T>();
        cache.Tag = tag;
        cache.Found = found;
        cache.Owner = found as Component;
        return found;
    }
}
