/*
 * Forwards to the component's static methods, so callers depend only on the interface.
 */
namespace Welkor.Core.Tasks;

public static class FrameTaskRunnerProvider
{
    public static FrameTaskRunner GetOrCreateInstance() => FrameTaskRunnerComponent.GetOrCreateInstance();

    public static void Cleanup() => FrameTaskRunnerComponent.Cleanup();
}
