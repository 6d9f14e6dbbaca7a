namespace Brisle.Platform.Engine;

/// <summary>A piece of the engine that runs once per frame at a fixed place in the frame order.</summary>
public interface IFrameSystem
{
    void RunFrame(Scene scene);
}
