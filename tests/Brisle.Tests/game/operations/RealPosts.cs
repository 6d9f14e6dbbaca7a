using Brisle.Operations;
using Brisle.Platform.Engine;
using Welkor.Core.Tasks;

namespace Brisle.Tests.game.operations;

/// <summary>
/// Stepping a headless run whose posts go out for real: a manual clock for the game, a moment of wall time
/// per frame for the answers, and the window's orderly quit.
/// </summary>
internal static class RealPosts
{
    /// <summary>Frames until the condition holds, within a bound; the posts are real, so each frame gives them a moment.</summary>
    public static bool FramesUntil(Scene scene, Func<bool> condition, float seconds = 1f / 60f, int bound = 3000)
    {
        for (int i = 0; i < bound && !condition(); i++)
        {
            scene.Step(seconds);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Batch turns (a little over the batchers' 5 s) until the condition holds.</summary>
    public static bool TurnsUntil(Scene scene, Func<bool> condition, int turns = 40)
    {
        for (int t = 0; t < turns && !condition(); t++)
        {
            scene.Step(5.1f);
            FramesUntil(scene, condition, 0f, 100);
        }
        return condition();
    }

    /// <summary>The orderly quit of the window: quit calls, the store saved, the job queues on disk.</summary>
    public static void Quit(Scene scene, HostContext host)
    {
        if (scene.QuitRequested) return;
        scene.Quit();
        host.Preferences.SaveAndWait(TimeSpan.FromSeconds(5));
        Assert.True(ShutdownWaits.Of(host).WaitAll(TimeSpan.FromSeconds(10)));
        OperationServices.Instance.ServicesCommon.Dispose();
    }
}
