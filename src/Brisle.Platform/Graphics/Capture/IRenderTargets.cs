namespace Brisle.Platform.Graphics.Capture;

/// <summary>Makes off-screen render targets; the window backend's draw with the GPU, the headless ones in memory.</summary>
public interface IRenderTargets
{
    /// <summary>A target of <paramref name="width"/> × <paramref name="height"/> pixels with a depth buffer of <paramref name="depthBits"/>.</summary>
    IRenderTarget Create(int width, int height, int depthBits);
}
