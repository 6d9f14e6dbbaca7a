using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brisle.Desktop.Tests;

/// <summary>
/// Keeps the GL libraries loaded for the whole test process. The window library unloads them at each
/// window close and loads them again at the next open; after a few such cycles on different threads the
/// software GL driver crashed the process inside the next window's first texture (a dead function pointer).
/// The game opens one window a process and never meets this.
/// </summary>
internal static class GlLibraryPin
{
    private static readonly string[] Libraries =
    [
        "libGL.so.1",
        "libGLX_mesa.so.0",
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
    ];

    [ModuleInitializer]
    internal static void Pin()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Never freed: holding one reference is the point. A library missing here is one the window
        // library will not use either.
        foreach (string library in Libraries)
            NativeLibrary.TryLoad(library, out _);
    }
}
