using Brisle.Platform.Engine;

namespace Brisle.Platform.Graphics.Capture;

/// <summary>The host's render targets: the window backend's when it installed them, else the headless ones.</summary>
public static class RenderTargets
{
    public static IRenderTargets Of(HostContext host) => host.TryGet<IRenderTargets>() ?? HeadlessRenderTargets.Instance;
}
