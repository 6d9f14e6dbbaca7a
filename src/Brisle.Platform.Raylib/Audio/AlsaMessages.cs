using System.Runtime.InteropServices;

namespace Brisle.Platform.Audio.Raylib;

/// <summary>
/// On Linux the sound library prints a dozen lines to standard error while it looks for a device on a machine
/// that has none. The output reports a missing device once itself, so those lines are dropped.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int muted;

    public static void Mute()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref muted, 1) == 1) return;
        // Kept loaded on purpose: the device layer opens the same library and so sees the handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Ignore);
    }

    // The library calls it with more (variadic) arguments; reading only the fixed ones is safe.
    [UnmanagedCallersOnly]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
