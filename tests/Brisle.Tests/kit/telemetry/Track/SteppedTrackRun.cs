using Brisle.Tests.kit.core.Tasks;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>
/// Batch turns of one batched service on a stepped engine: the batchers' interval passes, then frames without
/// time passing until every batch begun has completed. A post still open after that (a stalled or held answer)
/// meets the 10 s service timeout on the manual clock.
/// </summary>
internal sealed class SteppedTrackRun
{
    public const float TurnSeconds = 5.1f;
    public const float PastTimeoutSeconds = 10.1f;
    private const int FramesPerWait = 150;
    // Where no answer stalls, a slow one (a loaded machine) is waited for this long before the turn gives up.
    private const int FramesWithoutStalls = 10_000;
    private const int FramesBeforeSettled = 3;

    private readonly SteppedEngine engine;
    private int begun;
    private int flushed;
    private int loaded;
    private readonly bool answersMayStall;

    /// <param name="answersMayStall">
    /// When set, a post still open after a short wait is taken as stalled and meets the service timeout; otherwise
    /// the turn waits on, and a post that never ends fails it.
    /// </param>
    public SteppedTrackRun(SteppedEngine engine, BatchedTrackServiceBase service, bool answersMayStall = false)
    {
        this.engine = engine;
        this.answersMayStall = answersMayStall;
        Service = service;
        engine.Run(() =>
        {
            service.OnBeforeSend += (_, _) => Interlocked.Increment(ref begun);
            service.OnBatchFlush += (_, _) => Interlocked.Increment(ref flushed);
            service.OnTrackCallLoaded += (_, _) => Interlocked.Increment(ref loaded);
        });
    }

    /// <summary>
    /// Frames until the calls of <paramref name="lines"/> stored lines were taken in from disk. Until then they
    /// wait in memory on their way to the main thread (their file is already gone), as at any start.
    /// </summary>
    public bool WaitLoaded(int lines) => Wait(() => Volatile.Read(ref loaded) >= lines);

    public BatchedTrackServiceBase Service { get; }

    /// <summary>One turn; true when its batches completed without the clock running past the service timeout.</summary>
    public bool Turn()
    {
        engine.Step(1, TurnSeconds);
        // The batchers take their batches on the heartbeat of a later frame.
        for (int frame = 0; frame < FramesBeforeSettled; frame++) engine.Step(1, 0f);
        if (Wait(Settled)) return true;
        if (!answersMayStall)
        {
            Assert.True(Wait(Settled, FramesWithoutStalls), "a post never ended");
            return true;
        }
        engine.Step(1, PastTimeoutSeconds);
        Wait(Settled);
        return false;
    }

    /// <summary>Turns until one begins no batch: what was queued is delivered or let go. False when the bound ran out.</summary>
    public bool Drain(int maxTurns)
    {
        for (int turn = 0; turn < maxTurns; turn++)
        {
            int before = Volatile.Read(ref begun);
            Turn();
            if (Volatile.Read(ref begun) == before) return true;
        }
        return false;
    }

    /// <summary>
    /// Before an orderly stop: frames until every batch begun has completed, and past the service timeout if one
    /// never does. A batch still in flight at a stop keeps its queue file, and is sent again after the restart.
    /// </summary>
    public void Settle()
    {
        if (Wait(Settled, FramesWithoutStalls)) return;
        engine.Step(1, PastTimeoutSeconds);
        Assert.True(Wait(Settled, FramesWithoutStalls), "a batch never completed");
    }

    /// <summary>Every batch begun has completed.</summary>
    public bool Settled() => Volatile.Read(ref flushed) >= Volatile.Read(ref begun);

    private bool Wait(Func<bool> done, int frames = FramesPerWait)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            if (done()) return true;
            SpinWait.SpinUntil(() => false, 2);
            engine.Step(1, 0f);
        }
        return done();
    }
}
