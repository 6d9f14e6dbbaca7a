using System.Text;
using Welkor.Core.Net;
using Welkor.Core.Net.WebRequestImplementation;

namespace Welkor.Wdk.Services.Common;

public partial class ServiceClient
{
    /// <summary>
    /// A call as a command line, for reading by people. Secrets are masked as in the web layer's request log:
    /// the credential headers' values, and the body of an identity call.
    /// </summary>
    public sealed record CurlCall(WebRequestBase request, string? jsonStr)
    {
        public override string ToString()
        {
            var text = new StringBuilder("curl -i -X ").Append(request.Method.ToString().ToUpperInvariant());
            foreach (KeyValuePair<string, string> header in request.Headers)
            {
                string value = WebRequest.IsSecretHeader(header.Key) ? WebRequest.MaskedValue : header.Value;
                text.Append(" -H '").Append(header.Key).Append(':').Append(value).Append('\'');
            }
            if (jsonStr != null)
            {
                bool secret = request.Url != null && request.Url.Contains(WebRequest.SecretPayloadUrlPart, StringComparison.Ordinal);
                string body = secret ? WebRequest.RedactedPayload : jsonStr.Replace("\"", "\\\"", StringComparison.Ordinal);
                text.Append(" -d \"").Append(body).Append('"');
            }
            return text.Append(' ').Append(request.Url).ToString();
        }
    }
}
