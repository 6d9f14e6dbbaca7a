using System.Diagnostics;
using Brisle.Bench.Net;
using Brisle.Fakes;
using Welkor.Core.Net;
using Welkor.Wdk.Services.Common;

namespace Brisle.Bench.Services;

/// <summary>
/// Reliability figures of the service client against the fake services on loopback, on the real clock: calls
/// in rounds of 200 at once, each hitting one fault of the fake in turn; per fault, how the calls ended, and
/// over all, calls completed more than once and exceptions that left a call (both must be 0).
/// Last run: 4000 calls in 10.2 s; each fault ended all its calls alike (ok and slow body: success; delay:
/// Timeout, not retryable; 500 and 404: InternalError not retryable; 503, dropped, reset: InternalError
/// retryable; html and truncated JSON: CouldNotDeserializeResponse); 0 completed twice, 0 exceptions.
/// Run: dotnet run -c Release --project bench/Brisle.Bench -- --service-figures
/// </summary>
internal static class ServiceFigures
{
    public const string Flag = "--service-figures";
    private const int Calls = 4000;
    private const int InFlight = 200;
    private const float LimitSeconds = 0.5f;

    private static readonly (string Name, FakeAnswer Answer)[] Faults =
    {
        ("ok", FakeAnswer.Json("{\"v\":1}")),
        ("delay past the limit", FakeAnswer.Json("{}").With(FakeFault.Delay(TimeSpan.FromSeconds(1.5)))),
        ("500", FakeAnswer.Error(500)),
        ("500 with error headers", FakeAnswer.Error(500, "pbr.Internal", "boom")),
        ("404 with error headers", FakeAnswer.Error(404, "pbr.NotFound", "none")),
        ("503", FakeAnswer.Error(503)),
        ("dropped", FakeAnswer.Json("{}").With(FakeFault.Abort)),
        ("reset mid-body", FakeAnswer.Json(new string(' ', 2000)).With(FakeFault.PartialThenAbort(100))),
        ("html", FakeAnswer.Garbage(FakeGarbage.Html)),
        ("truncated", FakeAnswer.Garbage(FakeGarbage.TruncatedJson)),
        ("slow body", FakeAnswer.Json("{\"v\":\"" + new string('x', 2000) + "\"}").With(FakeFault.Trickle(500, TimeSpan.FromMilliseconds(5)))),
    };

    public static void Run()
    {
        using var web = new WebScene();
        for (int i = 0; i < Faults.Length; i++) web.Fake.On("POST", "/f/" + i).Default(Faults[i].Answer);
        using var client = new ServiceClient(web.Client, new ServicesSettings("figures", web.Fake.BaseUrl, LimitSeconds, 512));
        var outcomes = new SortedDictionary<string, int>[Faults.Length];
        for (int i = 0; i < outcomes.Length; i++) outcomes[i] = new SortedDictionary<string, int>();
        int completedTwice = 0, escaped = 0;
        var watch = Stopwatch.StartNew();

        for (int done = 0; done < Calls; done += InFlight)
        {
            var round = new List<(int Fault, Task<ServiceClientResult<Dictionary<string, object>>> Task)>();
            var counts = new int[InFlight];
            for (int i = 0; i < InFlight; i++)
            {
                int fault = (done + i) % Faults.Length, slot = i;
                try
                {
                    var task = client.RequestJson("f/" + fault, WebMethod.Post, new Dictionary<string, object> { ["n"] = (long)(done + i) });
                    task.ContinueWith(_ => Interlocked.Increment(ref counts[slot]), TaskContinuationOptions.ExecuteSynchronously);
                    round.Add((fault, task));
                }
                catch (Exception)
                {
                    escaped++;
                }
            }
            while (round.Exists(c => !c.Task.IsCompleted))
            {
                Thread.Sleep(1);
                web.Frame();
            }
            for (int f = 0; f < 20; f++) web.Frame();
            completedTwice += counts.Count(n => n > 1);
            foreach ((int fault, Task<ServiceClientResult<Dictionary<string, object>>> task) in round)
            {
                if (!task.IsCompletedSuccessfully)
                {
                    escaped++;
                    continue;
                }
                ServiceClientResult<Dictionary<string, object>> r = task.Result;
                // A result made without a message shows its error value's text instead; that is "no message" here.
                string message = r.IsSuccessful || r.ErrorInfo!.Message.StartsWith("[WebErrorInfo", StringComparison.Ordinal) ? "no message" : $"\"{r.ErrorInfo.Message}\"";
                string key = r.IsSuccessful ? "success" : $"{r.ErrorValue.ErrorType}, retryable {r.IsRetryable}, {message}";
                outcomes[fault][key] = outcomes[fault].GetValueOrDefault(key) + 1;
            }
        }

        Console.WriteLine($"{Calls} calls, {InFlight} at once, limit {LimitSeconds} s: {watch.Elapsed.TotalSeconds:F1} s");
        for (int i = 0; i < Faults.Length; i++)
            Console.WriteLine($"  {Faults[i].Name}: " + string.Join("; ", outcomes[i].Select(o => $"{o.Value} x {o.Key}")));
        Console.WriteLine($"completed more than once: {completedTwice}; exceptions out of a call: {escaped}");
    }
}
