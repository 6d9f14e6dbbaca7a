/*
 * Checks that a second retry under a name already waiting adds no call of its own, and that the
 * wait begins again while the phone has no reachability.
 */
using Brisle.Operations;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Tests.game.shell;

namespace Brisle.Tests.game.operations.Login;

public class OperationServiceUtilsTests
{
    private sealed class Owner : Component;

    [Fact]
    public void ARetryStartedTwiceCallsOnceAndWaitsAgainWhileThereIsNoReachability()
    {
        using var f = new ShellFixture();
        Owner owner = f.Scene.CreateObject("Retry").AddComponent<Owner>();
        int calls = 0;
        f.Phone.Reachability = ReachabilityState.NotReachable;
        owner.StartRoutine(OperationServiceUtils.RetryRequest(1f, () => calls++, "login"));
        owner.StartRoutine(OperationServiceUtils.RetryRequest(1f, () => calls++, "login"));
        // Two waits of 1 s end within 2.5 s, both unreachable, so the name stays registered.
        f.Scene.StepSeconds(2.5f);
        Assert.Equal(0, calls);
        Assert.Contains("login", OperationServiceUtils.ActiveRequests);
        f.Phone.Reachability = ReachabilityState.LocalNetwork;
        // Longer than one whole wait, so the next check falls inside it.
        f.Scene.StepSeconds(1.2f);
        Assert.Equal(1, calls);
        Assert.Empty(OperationServiceUtils.ActiveRequests);
    }
}
