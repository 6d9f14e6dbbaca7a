using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Brisle.Operations.GDPR;

/// <summary>
/// Asks the maker's compliance service for the player's privacy-portal PIN. The task faults on every failure;
/// the fault's message is safe to report: never the request (its token) nor a cookie of the response.
/// </summary>
public sealed class GdprService : GdprServiceBase
{
    public const string PinPathFormat = "/compliance/v1/apps/{0}/players/{1}/pin";
    public const string SendCurrentIfExistsKey = "send_current_if_exists";
    public const string DataKey = "data";
    public const string PinKey = "pin";

    public const string NoSessionMessage = "The PIN request was not sent: there is no session.";
    public const string NoResponseMessage = "The PIN request got no response.";
    public const string NoPinMessage = "The PIN reply holds no PIN.";

    private static readonly HashSet<string> CookieHeaders = new(StringComparer.OrdinalIgnoreCase) { "Set-Cookie", "Set-Cookie2", "Cookie" };

    private readonly ServiceClientBase? _serviceClient;

    public GdprService(ServiceClientBase? serviceClient)
    {
        if (Preconditions.NotNull(serviceClient, "serviceClient")) _serviceClient = serviceClient;
    }

    public Task<string> RequestPin()
    {
        // Before the first login there is no account to ask for: nothing is sent.
        ServiceSession? session = _serviceClient?.Session;
        string? appId = _serviceClient?.Settings?.WelkorAppId;
        if (session == null || session.Wid.Value <= 0 || string.IsNullOrEmpty(appId))
            return Task.FromException<string>(new InvalidOperationException(NoSessionMessage));

        string path = string.Format(CultureInfo.InvariantCulture, PinPathFormat,
            Uri.EscapeDataString(appId), session.Wid.Value.ToString(CultureInfo.InvariantCulture));
        var body = new Dictionary<string, object> { [SendCurrentIfExistsKey] = true };
        return _serviceClient!.RequestJson(path, WebMethod.Post, body).CallbackOrForwardErrors(static t =>
        {
            ServiceClientResult<Dictionary<string, object>> result = t.Result;
            if (!result.IsSuccessful) throw new InvalidOperationException(FailureText(result.Response));
            return ParsePin(result.ResponseValue);
        });
    }

    /// <summary>The text "pin" of the object "data"; anything else throws with a fixed message, never the reply.</summary>
    public static string ParsePin(Dictionary<string, object>? map)
    {
        if (map?.GetValueOrDefault(DataKey) is Dictionary<string, object> data && data.GetValueOrDefault(PinKey) is string pin)
            return pin;
        throw new InvalidOperationException(NoPinMessage);
    }

    /// <summary>The response's text form with its cookies left out, which may carry the player's session.</summary>
    private static string FailureText(IWebResponse? response)
    {
        if (response == null) return NoResponseMessage;
        Dictionary<string, string>? headers = response.Headers?
            .Where(static h => !CookieHeaders.Contains(h.Key))
            .ToDictionary(static h => h.Key, static h => h.Value);
        return new BasicWebResponse(response.Status, response.Text, null, headers).ToString();
    }
}
