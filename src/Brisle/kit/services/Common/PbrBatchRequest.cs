using Welkor.Core.Net;

namespace Welkor.Wdk.Services.Common;

/// <summary>One request inside a "_batch" call: an inner service path, with its JSON payload and headers when given.</summary>
public readonly record struct PbrBatchRequest(WebMethod WebMethod, string Url, string? Payload, Dictionary<string, string>? Headers);
