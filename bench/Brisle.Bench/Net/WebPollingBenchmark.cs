using BenchmarkDotNet.Attributes;
using Welkor.Core.Net;

namespace Brisle.Bench.Net;

/// <summary>
/// One frame of the main loop while 100 requests wait for held answers: each request's routine reads its
/// attempt's progress and done flag once per frame. The goal is under 50 us per frame and no allocation.
/// </summary>
[MemoryDiagnoser]
public class WebPollingBenchmark
{
    public const int InFlight = 100;

    private WebScene web = null!;
    private readonly List<WebRequestBase> requests = new();

    [GlobalSetup]
    public void Setup()
    {
        web = new WebScene();
        for (int i = 0; i < InFlight; i++)
        {
            WebRequestBase request = web.Client.CreateRequest(WebMethod.Get, web.Fake.BaseUrl + "held", null)!;
            request.Timeout = 0;
            requests.Add(request);
            _ = request.Send();
        }
        web.Fake.WaitForRequests(InFlight, TimeSpan.FromSeconds(30));
        for (int i = 0; i < 120; i++) web.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (WebRequestBase request in requests) request.Dispose();
        web.Dispose();
    }

    [Benchmark]
    public void FrameWithHundredRequestsInFlight() => web.Frame();
}
