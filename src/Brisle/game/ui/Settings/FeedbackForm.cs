using System.Net.Mail;
using Brisle.Build;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Platform.Web;
using Brisle.Utilities;
using Welkor.Core.Net;
using Welkor.Core.Platform;
using Welkor.Core.Tasks;
using GameLogger = Brisle.Utilities.Logging.Logger;

namespace Brisle.UI.Settings;

/// <summary>
/// The feedback form's post: its eight fields, the request through the service stack's web client, and the
/// reply, answered on the bus with "FeedbackSent" or "FeedbackFailed". Every way a send can end (a dropped
/// connection, an error status, a reply that is empty, not JSON or without <c>success</c>, a fault of the
/// task) gives exactly one of the two.
/// </summary>
internal static class FeedbackForm
{
    public const string Path = "/send_feedback.php";
    public const string DeviceTypeAndroid = "android";
    public const string DeviceTypeAmazon = "amazon";
    public const string DeviceTypeIos = "ios";
    public const string SentLine = "Feedback sent";
    public const string FailedLine = "Feedback failed with error: ";
    public const string UnknownFailureLine = "Feedback failed with unknown error";

    /// <summary>The endpoint: on the feedback host, or on the services' own host when a run points them elsewhere (a local fake).</summary>
    public static string Url(HostContext host)
    {
        ServiceEndpoint? endpoint = host.TryGet<ServiceEndpoint>();
        return endpoint != null ? new Uri(new Uri(endpoint.BaseUrl), Path).ToString() : "https://" + BuildSettings.Current.FeedbackHost + Path;
    }

    /// <summary>The typed address when the runtime's parser takes it as a bare address, else the placeholder.</summary>
    public static string EmailOrPlaceholder(string? typed)
    {
        // A display name ("Ann <ann@x.org>") or text around the address parses too, but is not what was asked for.
        if (typed != null && MailAddress.TryCreate(typed, out MailAddress? parsed)
            && parsed.DisplayName.Length == 0 && parsed.Address == typed)
            return typed;
        return BuildSettings.Current.FeedbackPlaceholderEmail;
    }

    public static string DeviceType(HostContext host)
    {
        if (!AppFacts.Of(host).IsAndroid) return DeviceTypeIos;
        return BuildInfo.isAmazonMarket() ? DeviceTypeAmazon : DeviceTypeAndroid;
    }

    /// <summary>The form's fields in their order; the logs are read here, waiting for the logger's file section.</summary>
    public static Dictionary<string, string> Fields(HostContext host, string playerId, string email, string feedback) => new()
    {
        ["wid"] = playerId,
        ["email"] = EmailOrPlaceholder(email),
        ["feedback"] = feedback,
        ["logs"] = GameLogger.ReadLogs() ?? string.Empty,
        ["device_type"] = DeviceType(host),
        ["game_id"] = BuildSettings.Current.GameId,
        ["version"] = AppFacts.Of(host).Version,
        ["locale"] = DeviceInfo.LocaleCode,
    };

    /// <summary>Posts the fields as a URL-encoded form; the returned task ends once the answer is broadcast.</summary>
    public static Task Send(HostContext host, Dictionary<string, string> fields)
    {
        WebRequestBase? request = OperationServices.Instance.WebClient.CreateRequest(Url(host), fields);
        if (request == null)
        {
            Failed(UnknownFailureLine);
            return Task.CompletedTask;
        }
        // The answer is read in a continuation that skips faults, so the task it hands back is watched too:
        // a faulted or cancelled send still ends in the failure alert, and an answer already given is not doubled.
        Task<WebResult> sending;
        try
        {
            sending = request.Send();
        }
        catch (Exception e)
        {
            // A send that throws at once ends like one whose task faults.
            sending = Task.FromException<WebResult>(e);
        }
        bool answered = false;
        Task reading = sending.CallbackOrForwardErrors(t =>
        {
            answered = true;
            Answer(t.Result);
        });
        return reading.Callback(_ => { if (!answered) Failed(UnknownFailureLine); });
    }

    /// <summary>The player's id at the maker, "0" before an account exists.</summary>
    public static string PlayerId() => IdentityManager.MainManager?.PlayerId ?? AppSettings.NoPlayerId;

    private static void Answer(WebResult? result)
    {
        FeedbackResult? reply = Read(result?.Response?.Text);
        if (result != null && result.IsSuccessful && reply is { success: true })
        {
            GameLogger.Info(SentLine);
            TessarineMessenger.Broadcast(TessarineMessengerEvents.FeedbackSent);
            return;
        }
        string? error = reply?.error;
        Failed(string.IsNullOrEmpty(error) ? UnknownFailureLine : FailedLine + error);
    }

    // A body that is empty or not the reply's JSON counts as no reply.
    private static FeedbackResult? Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonRecord.FromJson<FeedbackResult>(text);
        }
        catch (JsonRecordException)
        {
            return null;
        }
    }

    private static void Failed(string line)
    {
        GameLogger.Error(line);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.FeedbackFailed);
    }
}
