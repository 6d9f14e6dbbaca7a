/*
 * Describes one scripted reply as an init-only record, which FakeAnswerWriter later turns into
 * bytes on the wire. The static factories fill in the body and one Content-Type header, and the
 * With methods return changed copies, so one answer can be the base of several. Body stays
 * uncompressed here, because Gzip is only a flag that the writer acts on.
 */
using System.Text;

namespace Brisle.Fakes;

/// <summary>What the fake sends back for one request: status, headers in order, body, optional gzip and fault.</summary>
public sealed record FakeAnswer
{
    public const string JsonType = "application/json; charset=utf-8";

    public int Status { get; init; } = 200;
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = Array.Empty<KeyValuePair<string, string>>();
    /// <summary>
    /// Copies made by "with" share this array, and record equality compares it by reference, so two
    /// answers built from the same text are not equal.
    /// </summary>
    public byte[] Body { get; init; } = Array.Empty<byte>();
    /// <summary>Sends the body gzipped, with "Content-Encoding: gzip".</summary>
    public bool Gzip { get; init; }
    public FakeFault? Fault { get; init; }

    /// <summary>
    /// Bytes that are not valid UTF-8 decode to replacement characters, so a binary body does not
    /// survive a round trip through this text.
    /// </summary>
    public string BodyText => Encoding.UTF8.GetString(Body);

    public static FakeAnswer Json(string json, int status = 200) =>
        new() { Status = status, Body = Encoding.UTF8.GetBytes(json), Headers = [new("Content-Type", JsonType)] };

    public static FakeAnswer Text(string text, int status = 200, string contentType = "text/plain; charset=utf-8") =>
        new() { Status = status, Body = Encoding.UTF8.GetBytes(text), Headers = [new("Content-Type", contentType)] };

    public static FakeAnswer Bytes(byte[] body, int status = 200) =>
        new() { Status = status, Body = body, Headers = [new("Content-Type", "application/octet-stream")] };

    /// <summary>The maker's envelope, with the HTTP status equal to its "http_code".</summary>
    public static FakeAnswer Envelope(int httpCode, string? dataJson, string? errorDataJson = null) =>
        Json(FakeBodies.Envelope(httpCode, dataJson, errorDataJson), httpCode);

    /// <summary>A body carrying "status" and, when not 0, an "error" object.</summary>
    public static FakeAnswer BodyStatus(int status, int errorCode = 0, string? message = null) =>
        Json(FakeBodies.BodyStatus(status, errorCode, message));

    /// <summary>Any status, optionally with the maker's error headers.</summary>
    public static FakeAnswer Error(int status, string? category = null, string? message = null, string body = "")
    {
        FakeAnswer answer = Text(body, status);
        return category == null && message == null ? answer : answer.WithErrorHeaders(category, message);
    }

    /// <summary>
    /// The status stays 200 unless given, even for the HTML page that speaks of a 502, so by
    /// default only the body shows that something is wrong.
    /// </summary>
    public static FakeAnswer Garbage(FakeGarbage kind, int status = 200) => kind switch
    {
        FakeGarbage.Html => Text("<html><body><h1>502 Bad Gateway</h1></body></html>", status, "text/html"),
        FakeGarbage.TruncatedJson => Json("{\"http_code\":200,\"data\":{\"user\":\"ab", status),
        FakeGarbage.Binary => Bytes(FakeBodies.Binary(4096), status),
        FakeGarbage.WrongShape => Json("[1,2,3]", status),
        FakeGarbage.Megabytes => Json(FakeBodies.LargeEnvelope(4 << 20), status),
        FakeGarbage.DeepNesting => Json(FakeBodies.DeepNesting(100_000), status),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Builds a new list and appends to it: a name already present, such as Content-Type, gets a
    /// second value instead of being replaced.
    /// </summary>
    public FakeAnswer WithHeader(string name, string value) => this with { Headers = [.. Headers, new(name, value)] };

    /// <summary>
    /// Null leaves a header out, while an empty string still adds it.
    /// </summary>
    public FakeAnswer WithErrorHeaders(string? category, string? message)
    {
        FakeAnswer answer = this;
        if (category != null) answer = answer.WithHeader("ERROR-CATEGORY", category);
        if (message != null) answer = answer.WithHeader("ERROR-MESSAGE", message);
        return answer;
    }

    public FakeAnswer With(FakeFault fault) => this with { Fault = fault };

    public FakeAnswer Gzipped() => this with { Gzip = true };
}
