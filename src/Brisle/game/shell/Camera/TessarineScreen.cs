/*
 * Reads the current host's scene on every call, giving 0 without a scene.
 */
using Brisle.Platform.Engine;

namespace Brisle.Utilities;

public sealed class TessarineScreen : ITessarineScreen
{
    public int GetWidth() => Host.Current.TryGet<Scene>()?.Screen.Width ?? 0;
    public int GetHeight() => Host.Current.TryGet<Scene>()?.Screen.Height ?? 0;
}
