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

    /// <summary>The typed address when the runtime's parser takes it and finds no display name, else the placeholder.</summary>
    public static string EmailOrPlaceholder(string? typed)
    {
        // A display name ("Ann <ann@x.org>", or a list whose first address the parser takes for one) parses too,
        // but is not an address.
        if (typed != null && MailAddress.TryCreate(typed, out MailAddress? parsed) && parsed.DisplayName.Length == 0)
            return typed;
        return BuildSettings.Current.FeedbackPlaceholderEmail;
    }

    public static string DeviceType(HostContext host)
    {
        if (!AppFacts.Of(host).IsAndroid) return DeviceTypeIos;
        return BuildInfo.isAmazonMarket() ? DeviceTypeAmazon : DeviceTypeAndroid;
    }

    /// <summary>The form's fields in their order.</summary>
    public static List<KeyValuePair<string, string>> Fields(string playerId, string email, string feedback, string logs,
        string deviceType, string gameId, string version, string locale) => new()
    {
        new("wid", playerId),
        new("email", EmailOrPlaceholder(email)),
        new("feedback", feedback),
        new("logs", logs),
        new("device_type", deviceType),
        new("game_id", gameId),
        new("version", version),
        new("locale", locale),
    };

    /// <summary>The form body, made by the URL encoder alone: no field text is ever joined into it by hand.</summary>
    public static UrlEncodedForm Encode(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var form = new UrlEncodedForm();
        foreach (KeyValuePair<string, string> field in fields) form.AddField(field.Key, field.Value ?? string.Empty);
        return form;
    }

    /// <summary>
    /// Posts the feedback; the returned task ends once the answer is on the bus. The logs (up to the files'
    /// 1.5 MiB cap) are read and encoded on a worker, where waiting for the logger's file section does not
    /// hold up a frame; the request is then made and sent on the main thread, where the web client lives.
    /// </summary>
    public static Task Send(HostContext host, string playerId, string email, string feedback)
    {
        string url = Url(host);
        string deviceType = DeviceType(host), gameId = BuildSettings.Current.GameId, version = AppFacts.Of(host).Version;
        string locale = DeviceInfo.LocaleCode;
        ThreadDispatcherBase main = OperationServices.Instance.ThreadDispatcher;
        var answered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task.Run(() =>
        {
            UrlEncodedForm form;
            try
            {
                form = Encode(Fields(playerId, email, feedback, GameLogger.ReadLogs() ?? string.Empty, deviceType, gameId, version, locale));
            }
            catch (Exception e)
            {
                main.Invoke(() =>
                {
                    Failed(UnknownFailureLine);
                    answered.TrySetException(e);
                });
                return;
            }
            main.Invoke(() => Post(url, form).Callback(_ => answered.TrySetResult()));
        });
        return answered.Task;
    }

    private static Task Post(string url, UrlEncodedForm form)
    {
        WebRequestBase? request = OperationServices.Instance.WebClient.CreateRequest(WebMethod.Post, url, form.Data);
        if (request == null)
        {
            Failed(UnknownFailureLine);
            return Task.CompletedTask;
        }
        foreach (KeyValuePair<string, string> header in form.Headers) request.Headers[header.Key] = header.Value;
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
        // The answer is read in a continuation that skips faults, so the task it hands back is watched too:
        // a faulted or cancelled send still ends in the failure alert, and an answer already given is not doubled.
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
