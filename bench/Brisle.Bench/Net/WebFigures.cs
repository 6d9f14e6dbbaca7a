using System.Diagnostics;
using Brisle.Platform.Web;
using Welkor.Core.Net;

namespace Brisle.Bench.Net;

/// <summary>
/// Quick figures for the web layer: a frame's cost with 100 requests in flight, and the kit's cost per
/// request over the plain HTTP client on loopback (process CPU time and bytes allocated, fake server included
/// in both, so the difference is the kit's).
/// </summary>
internal static class WebFigures
{
    public const string Flag = "--web-figures";
    private const int Requests = 2000;
    private const int Rounds = 7;
    private const int Concurrent = 50;

    public static void Run()
    {
        Polling();
        PerRequest();
    }

    private static void Polling()
    {
        var bench = new WebPollingBenchmark();
        bench.Setup();
        // Long enough a warm-up for the optimizing compiler to have replaced the first code of the frame.
        for (int i = 0; i < 2000; i++) bench.FrameWithHundredRequestsInFlight();
        Thread.Sleep(500);
        for (int i = 0; i < 2000; i++) bench.FrameWithHundredRequestsInFlight();
        const int frames = 5000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) bench.FrameWithHundredRequestsInFlight();
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame with {WebPollingBenchmark.InFlight} requests in flight: {watch.Elapsed.TotalMilliseconds * 1000 / frames:F2} us, {bytes / (double)frames:F1} bytes allocated");
        bench.Cleanup();
    }

    private static void PerRequest()
    {
        using var web = new WebScene();
        string url = web.Fake.BaseUrl + "ok";
        // Warm both paths: connections, JIT, pools.
        Plain(url, 500);
        Kit(web, url, 500);
        // Rounds alternate, so drift of the machine falls on both; the medians are reported.
        var plain = new List<(double Cpu, long Bytes)>();
        var kit = new List<(double Cpu, long Bytes)>();
        var attempt = new List<(double Cpu, long Bytes)>();
        for (int round = 0; round < Rounds; round++)
        {
            plain.Add(Measure(() => Plain(url, Requests)));
            kit.Add(Measure(() => Kit(web, url, Requests)));
            attempt.Add(Measure(() => Attempts(url, Requests)));
        }
        Report("plain client", plain);
        Report("platform attempt alone", attempt);
        Report("kit client", kit);
        var over = plain.Zip(kit, (p, k) => (k.Cpu - p.Cpu, k.Bytes - p.Bytes)).ToList();
        Report("kit over plain", over);
    }

    private static void Report(string name, List<(double Cpu, long Bytes)> rounds)
    {
        double cpu = rounds.Select(r => r.Cpu).Order().ElementAt(rounds.Count / 2) / Requests;
        double bytes = rounds.Select(r => (double)r.Bytes).Order().ElementAt(rounds.Count / 2) / Requests;
        Console.WriteLine($"{name}: {cpu:F1} us CPU, {bytes:F0} bytes per request (median of {rounds.Count} rounds)");
    }

    private static (double Microseconds, long Bytes) Measure(Action run)
    {
        GC.Collect();
        TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime;
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        run();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - bytes;
        return ((Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds * 1000, allocated);
    }

    private static void Plain(string url, int count)
    {
        for (int done = 0; done < count; done += Concurrent)
        {
            var batch = new Task[Math.Min(Concurrent, count - done)];
            for (int i = 0; i < batch.Length; i++) batch[i] = SharedHttp.Client.GetByteArrayAsync(url);
            Task.WaitAll(batch);
        }
    }

    private static void Attempts(string url, int count)
    {
        for (int done = 0; done < count; done += Concurrent)
        {
            var batch = new WebAttempt[Math.Min(Concurrent, count - done)];
            for (int i = 0; i < batch.Length; i++)
            {
                batch[i] = new WebAttempt(url, "GET") { Download = new WebDownload(), TimeoutSeconds = 60 };
                batch[i].Start();
            }
            while (Array.Exists(batch, a => !a.IsDone)) Thread.Sleep(1);
        }
    }

    // Frames run about once a millisecond while waiting, so their cost is shared by the requests in flight.
    private static void Kit(WebScene web, string url, int count)
    {
        for (int done = 0; done < count; done += Concurrent)
        {
            var batch = new List<(WebRequestBase Request, Task<WebResult> Task)>();
            for (int i = 0; i < Math.Min(Concurrent, count - done); i++)
            {
                WebRequestBase request = web.Client.CreateRequest(WebMethod.Get, url, null)!;
                batch.Add((request, request.Send()));
            }
            while (batch.Exists(b => !b.Task.IsCompleted))
            {
                Thread.Sleep(1);
                web.Frame();
            }
            foreach ((WebRequestBase request, Task<WebResult> task) in batch)
            {
                if (!task.Result.IsSuccessful) throw new InvalidOperationException(task.Result.ToString());
                request.Dispose();
            }
        }
    }
}
