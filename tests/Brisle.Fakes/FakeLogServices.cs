using System.Text;
using System.Text.Json.Nodes;

namespace Brisle.Fakes;

/// <summary>One request the log routes answered: which of the four it was, the path's parts and the parsed body.</summary>
public sealed record FakeLogCall(FakeLogCallKind Kind, string AppId, string? Segment, FakeRequest Request, JsonNode? Body)
{
    /// <summary>The entries or metrics the call carried: the "data" items of a batch, else the body itself.</summary>
    public IReadOnlyList<JsonObject> Items => Kind is FakeLogCallKind.Levels or FakeLogCallKind.Metrics
        ? (Body?["data"] as JsonArray)?.OfType<JsonObject>().ToList() ?? new List<JsonObject>()
        : Body is JsonObject one ? new List<JsonObject> { one } : new List<JsonObject>();
}

public enum FakeLogCallKind
{
    Level,
    Levels,
    Metric,
    Metrics,
}

/// <summary>
/// The four routes of the log service under "log/v1/app/{id}/": one entry, several entries, one metric,
/// several metrics. By default a reply carries a "data" list with one "status_code" item per entry or
/// metric sent; scripted "error_data" objects fail one item or the whole reply. Faults on the wire are
/// scripted on <see cref="Route"/> as on any route.
/// </summary>
public sealed class FakeLogServices
{
    public const string Prefix = "/log/v1/app/";

    private readonly object gate = new();
    private readonly List<FakeLogCall> calls = new();
    private readonly Dictionary<int, string> itemErrors = new();
    private readonly Queue<(int Status, string ErrorData)> wholeErrors = new();

    public FakeRoute Route { get; private set; } = null!;

    public IReadOnlyList<FakeLogCall> Calls { get { lock (gate) return calls.ToArray(); } }

    public FakeLogServices Install(FakeMakerServices fake)
    {
        Route = fake.OnPrefix("POST", Prefix).Respond(Answer);
        return this;
    }

    /// <summary>The next batch reply answers item <paramref name="index"/> with this "error_data" object.</summary>
    public void FailNextItem(int index, string errorDataJson)
    {
        lock (gate) itemErrors[index] = errorDataJson;
    }

    /// <summary>The next reply fails whole, with the status and the "error_data" object of the envelope.</summary>
    public void FailNextWhole(int status, string errorDataJson)
    {
        lock (gate) wholeErrors.Enqueue((status, errorDataJson));
    }

    private FakeAnswer Answer(FakeRequest request)
    {
        string[] parts = request.Path[Prefix.Length..].Split('/');
        FakeLogCallKind? kind = parts switch
        {
            [_, "level", _] => FakeLogCallKind.Level,
            [_, "levels"] => FakeLogCallKind.Levels,
            [_, "perf", "sn", _, "client", _, "metric", _] => FakeLogCallKind.Metric,
            [_, "perf", "sn", _, "client", _, "metrics"] => FakeLogCallKind.Metrics,
            _ => null,
        };
        if (kind == null) return FakeAnswer.Envelope(404, null, FakeBodies.ErrorObject(404, "no such log route"));

        JsonNode? body;
        try
        {
            body = request.BodyText == null ? null : JsonNode.Parse(request.BodyText);
        }
        catch (System.Text.Json.JsonException)
        {
            body = null;
        }
        var call = new FakeLogCall(kind.Value, parts[0], kind is FakeLogCallKind.Level or FakeLogCallKind.Metric ? Uri.UnescapeDataString(parts[^1]) : null,
            request, body);
        Dictionary<int, string> errors;
        lock (gate)
        {
            calls.Add(call);
            if (wholeErrors.Count > 0)
            {
                (int status, string errorData) = wholeErrors.Dequeue();
                return FakeAnswer.Envelope(status, null, errorData);
            }
            errors = new Dictionary<int, string>(itemErrors);
            if (kind is FakeLogCallKind.Levels or FakeLogCallKind.Metrics) itemErrors.Clear();
        }
        if (kind is FakeLogCallKind.Level or FakeLogCallKind.Metric) return FakeAnswer.Envelope(200, "{}");

        var data = new StringBuilder("[");
        for (int i = 0; i < call.Items.Count; i++)
        {
            if (i > 0) data.Append(',');
            data.Append(errors.TryGetValue(i, out string? error)
                ? "{\"status_code\":400,\"error_data\":" + error + "}"
                : "{\"status_code\":200}");
        }
        return FakeAnswer.Envelope(200, data.Append(']').ToString());
    }
}
