/*
 * Translates between one batch body and the separate requests inside it. FakeMakerServices.FanOut
 * calls Parse, takes an answer for each part, and hands the answers in the same order to Answer,
 * which joins them into one JSON text. Only the status and body of an inner answer get in; its
 * headers, gzip flag and fault have no effect there.
 */
using System.Text;
using System.Text.Json;

namespace Brisle.Fakes;

/// <summary>The "_batch" call: {"requests":[{"method","url","payload","headers"}…]} in, {"responses":[…]} out.</summary>
internal static class FakeBatch
{
    /// <summary>
    /// All or nothing: a single item without "method" or "url" makes the whole result null, which
    /// FanOut answers with a 400. An empty "requests" list is valid and gives no parts.
    /// </summary>
    public static List<FakeRequest>? Parse(string? body)
    {
        if (body == null) return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body);
            if (!doc.RootElement.TryGetProperty("requests", out JsonElement list) || list.ValueKind != JsonValueKind.Array) return null;
            var parts = new List<FakeRequest>();
            foreach (JsonElement item in list.EnumerateArray())
            {
                string method = item.GetProperty("method").GetString() ?? "GET";
                string url = item.GetProperty("url").GetString() ?? "/";
                // The query keeps its "?": "wis/token?x=1" gives the path "/wis/token" and the
                // query "?x=1".
                int q = url.IndexOf('?');
                string path = q < 0 ? url : url[..q];
                string query = q < 0 ? string.Empty : url[q..];
                if (!path.StartsWith('/')) path = "/" + path;
                // Takes the raw JSON, so a string payload keeps its quotes and an explicit null
                // becomes the text "null"; only a missing payload is empty.
                byte[] payload = item.TryGetProperty("payload", out JsonElement p) ? Encoding.UTF8.GetBytes(p.GetRawText()) : Array.Empty<byte>();
                var headers = new List<KeyValuePair<string, string>>();
                if (item.TryGetProperty("headers", out JsonElement h) && h.ValueKind == JsonValueKind.Object)
                    foreach (JsonProperty prop in h.EnumerateObject()) headers.Add(new(prop.Name, prop.Value.ToString()));
                parts.Add(new FakeRequest(method.ToUpperInvariant(), path, query, headers, payload, inBatch: true));
            }
            return parts;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return null;
        }
    }

    /// <summary>One {"status","payload"} entry per inner answer, its body inserted as JSON, or as a JSON string when it is not JSON.</summary>
    public static string Answer(IEnumerable<FakeAnswer> answers)
    {
        var text = new StringBuilder("{\"responses\":[");
        bool first = true;
        foreach (FakeAnswer answer in answers)
        {
            if (!first) text.Append(',');
            first = false;
            string body = answer.BodyText;
            text.Append("{\"status\":").Append(answer.Status).Append(",\"payload\":").Append(IsJson(body) ? body : FakeBodies.Quote(body)).Append('}');
        }
        return text.Append("]}").ToString();
    }

    /// <summary>
    /// An empty body is not JSON, and neither is one nested deeper than the parser's default limit
    /// of 64, so Answer quotes both as strings.
    /// </summary>
    private static bool IsJson(string text)
    {
        try
        {
            using JsonDocument _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
