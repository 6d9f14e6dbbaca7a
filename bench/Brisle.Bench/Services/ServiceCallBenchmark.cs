using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Brisle.Platform.Engine;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Brisle.Bench.Services;

/// <summary>
/// The service client's own cost on the main thread: preparing a session-aware call with a 16 KB JSON body
/// (headers, UTF-8, gzip at the fastest level, the web request with its headers; not sent), and reading a
/// 4 KB enveloped reply into records through the envelope and the error-table extraction.
/// Targets: under 150 us and under 30 us. Short run: 60.2 us and 33.3 KB allocated (the body's bytes and
/// its gzip copy make most of it); 27.6 us and 7.1 KB (the records read included).
/// Run: dotnet run -c Release --project bench/Brisle.Bench -- --filter '*ServiceCallBenchmark*' --job short
/// </summary>
[MemoryDiagnoser]
public class ServiceCallBenchmark
{
    private sealed record User(long Id, string Name, int Level, bool Active);

    private static readonly KeyValueList<string, int> Errors = new()
    {
        { "pbr.auth.Expired", -10 },
        { "pbr.NotFound", -104 },
    };

    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "brisle-bench-" + Guid.NewGuid().ToString("N"));
    private WebClient webClient = null!;
    private ServiceClient client = null!;
    private string body = "";
    private ServiceClientResult<string> reply = null!;

    [GlobalSetup]
    public void Setup()
    {
        Host.SetDefault(new HostContext(dataPath, new ManualClock()));
        webClient = new WebClient(new NetSettings(), new ImmediateThreadDispatcher());
        client = new ServiceClient(webClient, new ServicesSettings("bench-app", "https://maker.test/", 10f, 512));
        var session = new ServiceSession(null, new Wid(42), Snid.WisGameAccount, new Snuid("42"), 7);
        session.SetToken("0123456789abcdef0123456789abcdef", DateTime.UtcNow.AddHours(1));
        client.SetSession(session);
        client.SetWtAppLoadId(1234567890123L);
        body = TrackingBatch(16 * 1024);
        string text = Envelope(4 * 1024);
        reply = new ServiceClientResult<string>(text, null, new BasicWebResponse(200, text, null, new Dictionary<string, string>()));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        webClient.Dispose();
        try { Directory.Delete(dataPath, true); }
        catch (IOException) { }
    }

    [Benchmark]
    public WebRequestBase? PrepareSessionAwareCall16KB()
    {
        Dictionary<string, string> headers = client.SessionHeaders(null, null);
        WebRequestBase? request = client.CreateRequest("/track/logBatch", WebMethod.Post, body, headers, client.Settings!);
        request?.Dispose();
        return request;
    }

    [Benchmark]
    public int ParseWsrAndExtract4KB()
    {
        WelkorServiceResponse<List<User>?, int>? envelope = ServiceUtils.ParseWsr(reply, ParseUsers, _ => -1);
        return ServiceUtils.ExtractResponse(reply, Errors, -1, -2, _ => envelope!.Result.Match(users => users!.Count, e => e), e => e.Error);
    }

    private static List<User>? ParseUsers(JsonReader? reader)
    {
        if (reader == null || !reader.ReadObjectStart()) return null;
        List<User>? users = null;
        while (reader.ReadKey() is JsonString key)
        {
            if (key.Equals("users")) users = JsonReaderUtils.ParseList(reader, ParseUser);
            else reader.IgnoreObject();
        }
        return users;
    }

    private static User ParseUser(JsonReader reader)
    {
        long id = 0;
        string name = "";
        int level = 0;
        bool active = false;
        reader.ReadObjectStart();
        while (reader.ReadKey() is JsonString key)
        {
            if (key.Equals("id")) id = reader.ReadLong() ?? 0;
            else if (key.Equals("name")) name = reader.ReadString()?.ToString() ?? "";
            else if (key.Equals("level")) level = reader.ReadInt() ?? 0;
            else if (key.Equals("active")) active = reader.ReadBool() ?? false;
            else reader.IgnoreObject();
        }
        return new User(id, name, level, active);
    }

    /// <summary>Tracking calls of varied values, as a batch body looks, up to about <paramref name="bytes"/>.</summary>
    private static string TrackingBatch(int bytes)
    {
        var random = new Random(3);
        var text = new StringBuilder("{\"calls\":[");
        for (int i = 0; text.Length < bytes - 200; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(CultureInfo.InvariantCulture, $"{{\"kind\":\"count\",\"seq\":{i},\"t\":{1767000000000L + random.Next(100000)},")
                .Append(CultureInfo.InvariantCulture, $"\"value\":{random.NextDouble():R},\"counter\":\"game_{random.Next(40)}\",")
                .Append(CultureInfo.InvariantCulture, $"\"kingdom\":\"k{random.Next(9)}\",\"id\":\"{Guid.NewGuid():N}\"}}");
        }
        return text.Append("]}").ToString();
    }

    private static string Envelope(int bytes)
    {
        var text = new StringBuilder("{\"success\":true,\"http_code\":200,\"status_code\":0,\"data\":{\"users\":[");
        for (int i = 0; text.Length < bytes - 100; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(CultureInfo.InvariantCulture, $"{{\"id\":{100000 + i},\"name\":\"player number {i}\",\"level\":{i % 50},\"active\":{(i % 3 == 0 ? "true" : "false")}}}");
        }
        return text.Append("]}}").ToString();
    }
}
