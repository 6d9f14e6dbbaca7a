using System.Text;
using System.Text.Json;

namespace Brisle.Fakes;

/// <summary>
/// The maker's track routes on a fake: "/track/logBatch" answered from a script (every call succeeds by
/// default) with a ledger of each record received, the single-call paths (each answers "true"), the
/// several-calls paths, the send-key paths and the two analytics-flow paths.
/// </summary>
public sealed class FakeTrackService
{
    public const string LogBatchPath = "/track/logBatch";
    public const string AnalyticsFlow = "flow-a";

    private readonly object gate = new();
    private readonly Queue<FakeTrackReply> script = new();
    private readonly List<FakeTrackRecord> ledger = new();
    private readonly List<FakeRequest> bodies = new();
    // The batch replies this service made up, as against answers scripted as they stand.
    private readonly HashSet<FakeAnswer> replies = new(ReferenceEqualityComparer.Instance);

    private FakeTrackService(FakeMakerServices fake)
    {
        SingleCalls = fake.OnPrefix("POST", "/track/log").Default(FakeAnswer.Text("true"));
        fake.On("POST", "/track/getAnalyticsFlow").Default(FakeAnswer.Envelope(200, "{\"analyticsFlow\":\"" + AnalyticsFlow + "\"}"));
        fake.On("POST", "/track/getSandboxAndAnalyticsFlow")
            .Default(FakeAnswer.Envelope(200, "{\"analyticsFlow\":\"" + AnalyticsFlow + "\",\"isSandbox\":true}"));
        LogBatch = fake.On("POST", LogBatchPath).Respond(Answer).OnAnswered(Record);
        Multi = fake.On("POST", "/track/logMulti").Respond(AllCallsSucceed);
        fake.On("POST", "/track/logMultiCount").Respond(AllCallsSucceed);
        SendKeys = fake.On("POST", "/track/buildSendKey").Default(FakeAnswer.Json("{\"sendKey\":\"" + SendKey + "\"}"));
        fake.On("POST", "/track/rebuildSendKey").Default(FakeAnswer.Json("{\"sendKey\":\"" + SendKey + "\"}"));
    }

    public const string SendKey = "sk-1";

    /// <summary>"/track/logMulti": one JSON true per record of the request unless scripted otherwise.</summary>
    public FakeRoute Multi { get; }

    /// <summary>"/track/buildSendKey": answers {"sendKey": <see cref="SendKey"/>} unless scripted otherwise.</summary>
    public FakeRoute SendKeys { get; }

    private static FakeAnswer AllCallsSucceed(FakeRequest request)
    {
        int count = 0;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(request.BodyText ?? string.Empty);
            count = doc.RootElement.GetProperty("records").GetArrayLength();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return FakeAnswer.Error(400);
        }
        return FakeAnswer.Json("[" + string.Join(",", Enumerable.Repeat("true", count)) + "]");
    }

    public FakeRoute LogBatch { get; }
    public FakeRoute SingleCalls { get; }

    /// <summary>Every record received, in the order their answers ended.</summary>
    public IReadOnlyList<FakeTrackRecord> Ledger { get { lock (gate) return ledger.ToArray(); } }

    /// <summary>The "/track/logBatch" requests, in the order their answers ended.</summary>
    public IReadOnlyList<FakeRequest> Bodies { get { lock (gate) return bodies.ToArray(); } }

    public static FakeTrackService Install(FakeMakerServices fake) => new(fake);

    /// <summary>Each record as it enters the ledger, on the server's thread (the standalone fake prints them).</summary>
    public event Action<FakeTrackRecord>? Received;

    /// <summary>Answers the next requests (after those scripted before) so, <paramref name="times"/> times.</summary>
    public FakeTrackService Then(FakeTrackReply reply, int times = 1)
    {
        lock (gate)
        {
            for (int i = 0; i < times; i++) script.Enqueue(reply);
        }
        return this;
    }

    /// <summary>Drops the replies scripted and not yet given: every later request succeeds.</summary>
    public void ClearScript()
    {
        lock (gate) script.Clear();
    }

    private FakeAnswer Answer(FakeRequest request)
    {
        FakeTrackReply reply;
        lock (gate) reply = script.Count > 0 ? script.Dequeue() : FakeTrackReply.AllSucceed;
        if (reply.Raw != null) return reply.Raw;
        List<string> uuids = Batches(request).Select(b => b.Uuid).Distinct().ToList();
        var text = new StringBuilder("{\"batches\":").Append(uuids.Count);
        if (reply.BatchHttpCode != null || reply.FailedIndexes.Count > 0)
        {
            text.Append(",\"batchResults\":[");
            text.AppendJoin(',', uuids.Select(u => BatchResult(u, reply)));
            text.Append(']');
        }
        FakeAnswer answer = FakeAnswer.Text(text.Append('}').ToString(), 200, FakeAnswer.JsonType);
        lock (gate) replies.Add(answer);
        return answer;
    }

    private static string BatchResult(string uuid, FakeTrackReply reply)
    {
        var text = new StringBuilder("{\"batchUuid\":").Append(FakeBodies.Quote(uuid));
        if (reply.BatchHttpCode is int code)
        {
            return text.Append(",\"httpCode\":").Append(code).Append(",\"errorCode\":").Append(reply.ErrorCode)
                .Append(",\"errorMsg\":").Append(FakeBodies.Quote(reply.ErrorMsg)).Append('}').ToString();
        }
        text.Append(",\"httpCode\":200,\"records\":[");
        text.AppendJoin(',', reply.FailedIndexes.Select(i => "{\"index\":" + i + ",\"errorCode\":" + reply.ErrorCode + "}"));
        return text.Append("]}").ToString();
    }

    private void Record(FakeRequest request, FakeAnswer answer, bool whole)
    {
        List<FakeTrackRecord> records = Batches(request);
        lock (gate)
        {
            bool delivered = replies.Remove(answer) && whole;
            for (int i = 0; i < records.Count; i++) records[i] = records[i] with { Delivered = delivered };
            bodies.Add(request);
            ledger.AddRange(records);
        }
        foreach (FakeTrackRecord record in records) Received?.Invoke(record);
    }

    // The records of a body; none when it does not read as a batch request.
    private static List<FakeTrackRecord> Batches(FakeRequest request)
    {
        var records = new List<FakeTrackRecord>();
        if (request.BodyText is not { } body) return records;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body);
            foreach (JsonElement batch in doc.RootElement.GetProperty("batches").EnumerateArray())
            {
                string uuid = batch.GetProperty("batchUuid").GetString() ?? string.Empty;
                foreach (JsonElement record in batch.GetProperty("records").EnumerateArray())
                    records.Add(new FakeTrackRecord(uuid, record.GetProperty("index").GetInt32(), record.GetRawText(), false));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return new List<FakeTrackRecord>();
        }
        return records;
    }
}
