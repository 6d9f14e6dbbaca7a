/*
 * Reads screen measures from the current host, with every read passing through Safe.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;

namespace Welkor.Core.Platform;

/// <summary>The engine's screen size and dots per inch; any failure answers 0.</summary>
public static class ScreenInfo
{
    /// <summary>
    /// A host without a screen service gives 0 through the null checks, without an exception.
    /// </summary>
    public static int Width => Safe(static h => h.TryGet<Brisle.Platform.Graphics.Screen>()?.Width ?? 0);

    public static int Height => Safe(static h => h.TryGet<Brisle.Platform.Graphics.Screen>()?.Height ?? 0);

    public static float Dpi => Safe(static h => (float)NativeDeviceInfoClass.Of(h).ScreenDpi);

    private static T Safe<T>(Func<HostContext, T> read) where T : struct
    {
        try
        {
            // Host.Current is read inside the try, so a missing host also ends in the default
            // value.
            return read(Host.Current);
        }
        catch (Exception)
        {
            return default;
        }
    }
}
