using System.Diagnostics;
using Brisle.Platform.Sdk;
using Brisle.Utilities;

namespace Brisle.Bench.Game;

/// <summary>
/// The advertising controller's cost in the whole game: the allocation of a steady frame with the service
/// initialised, the banner shown and an interstitial loaded, and what a new-game click costs on top of the
/// same click with the service never started (goal: under 50 µs more).
/// </summary>
public static class AdsFigures
{
    public const string Flag = "--ads-figures";
    private const int Clicks = 300;

    public static void Run()
    {
        using (var game = new GameScene())
        {
            // Initialised at 1 s, banner filled by 1.5 s, an interstitial loaded by 4.5 s.
            for (int i = 0; i < 360; i++) game.Frame();
            AdsSdk sdk = AdsSdk.For(game.Host);
            Console.WriteLine($"ads: initialised {sdk.IsInitialized}, banner shown {sdk.BannerShown && sdk.BannerFilled}, pending events {sdk.PendingCount}");
            const int frames = 600;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) game.Frame();
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"steady frame with ads: {bytes / (double)frames:F1} bytes allocated, {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame");
        }
        (double on, double off) = ClickMicros();
        Console.WriteLine($"new-game click: {on:F1} us with the service initialised, {off:F1} us with it off, {on - off:F1} us more (median of {Clicks})");
    }

    // One scene, the service's state switched click by click, so both halves deal the same kind of games.
    private static (double On, double Off) ClickMicros()
    {
        using var game = new GameScene();
        AdsSdk sdk = AdsSdk.For(game.Host);
        for (int i = 0; i < 120; i++) game.Frame();
        var on = new double[Clicks];
        var off = new double[Clicks];
        for (int i = 0; i < 2 * Clicks; i++)
        {
            bool started = i % 2 == 0;
            // Off, as a CCPA opt-out leaves it: the relay only sends its start message.
            sdk.IsInitialized = started;
            long t0 = Stopwatch.GetTimestamp();
            TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
            double micros = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000;
            (started ? on : off)[i / 2] = micros;
            sdk.IsInitialized = true;
            for (int f = 0; f < 3; f++) game.Frame();
        }
        Array.Sort(on);
        Array.Sort(off);
        return (on[Clicks / 2], off[Clicks / 2]);
    }
}
