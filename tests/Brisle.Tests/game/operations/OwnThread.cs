using System.Runtime.ExceptionServices;

namespace Brisle.Tests.game.operations;

/// <summary>
/// Runs a test on a thread of its own. The service stack marks the thread that builds it as the main thread,
/// a mark that never clears, and the test runner's threads must stay unmarked for the kit's own tests.
/// </summary>
internal static class OwnThread
{
    public static void Run(Action body)
    {
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception ex) { error = ex; }
        }) { Name = "own test thread" };
        thread.Start();
        thread.Join();
        if (error != null) ExceptionDispatchInfo.Capture(error).Throw();
    }
}
