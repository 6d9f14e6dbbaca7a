using Brisle.Platform.Graphics.Capture;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>Render targets on the GPU, painted by the window's own painter.</summary>
public sealed class RaylibRenderTargets : IRenderTargets
{
    private readonly RaylibPainter painter;

    public RaylibRenderTargets(RaylibPainter painter) => this.painter = painter;

    public IRenderTarget Create(int width, int height, int depthBits) => new RaylibRenderTarget(painter, width, height);
}
