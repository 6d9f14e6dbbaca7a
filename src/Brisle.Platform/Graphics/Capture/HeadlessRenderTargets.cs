namespace Brisle.Platform.Graphics.Capture;

/// <summary>Render targets in memory, for runs without a window.</summary>
public sealed class HeadlessRenderTargets : IRenderTargets
{
    public static readonly HeadlessRenderTargets Instance = new();

    private HeadlessRenderTargets()
    {
    }

    public IRenderTarget Create(int width, int height, int depthBits) => new HeadlessRenderTarget(width, height);
}
