using System.Text;

namespace Brisle.Fakes;

/// <summary>One request as the fake received it: headers in arrival order and case, the body raw and unzipped.</summary>
public sealed class FakeRequest
{
    internal FakeRequest(string method, string path, string query, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body, bool inBatch = false)
    {
        Method = method;
        Path = path;
        Query = query;
        Headers = headers;
        Body = body;
        InBatch = inBatch;
        Unzipped = IsGzip(Header("Content-Encoding")) ? FakeBodies.TryGunzip(body) : body;
        Form = IsForm(Header("Content-Type")) ? ParseForm(BodyText ?? string.Empty) : null;
    }

    public string Method { get; }
    /// <summary>The path with its leading "/".</summary>
    public string Path { get; }
    /// <summary>The query with its leading "?", or "".</summary>
    public string Query { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }
    public byte[] Body { get; }
    /// <summary>The body after gunzip when it was sent gzipped; null when it would not unzip.</summary>
    public byte[]? Unzipped { get; }
    public string? BodyText => Unzipped == null ? null : Encoding.UTF8.GetString(Unzipped);
    /// <summary>The fields of a URL-encoded form body, in order; null for other bodies.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? Form { get; }
    /// <summary>True for an inner request of a "_batch" call.</summary>
    public bool InBatch { get; }

    /// <summary>The first header of that name, any case; null when absent.</summary>
    public string? Header(string name)
    {
        foreach (KeyValuePair<string, string> h in Headers)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    public override string ToString() => $"{Method} {Path}{Query}";

    private static bool IsGzip(string? encoding) => encoding != null && encoding.Contains("gzip", StringComparison.OrdinalIgnoreCase);

    private static bool IsForm(string? type) =>
        type != null && type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    private static List<KeyValuePair<string, string>> ParseForm(string text)
    {
        var fields = new List<KeyValuePair<string, string>>();
        foreach (string pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            string name = eq < 0 ? pair : pair[..eq];
            string value = eq < 0 ? string.Empty : pair[(eq + 1)..];
            fields.Add(new KeyValuePair<string, string>(Unescape(name), Unescape(value)));
        }
        return fields;
    }

    private static string Unescape(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
}
