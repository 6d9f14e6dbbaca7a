/*
 * Sends experiment and event requests and turns each reply into a typed result. Both public
 * methods take the same path: check the arguments, build the body with KelRequests, post it, pass
 * the reply through Extract, and give the data to KelReplyParser. A failed check or an error
 * reported in the reply comes back as a failed result, whereas a malformed reply throws inside the
 * callback. Assignment replies also pass through KelReplyLog, whose state is shared by all
 * services in the process.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Platform;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Kel;

/// <summary>Assignments and events over the service client; the session's account is used when no user is given.</summary>
public class KelService : KelServiceBase
{
    /// <summary>
    /// Client and settings are set together, and both stay null when the constructor's checks fail.
    /// </summary>
    private readonly ServiceClientBase? serviceClient;
    private readonly ServicesSettings? settings;
    private readonly Dictionary<string, object> serviceErrors = KelErrorCodes.BuildServiceErrors();
    private readonly KeyValuePair<string, KelServiceError>[] errorTable;

    public KelService(ServiceClientBase serviceClient, ServicesSettings settings)
    {
        // Filled before the checks so that the table exists even when they fail. ExtractResponse
        // takes it as typed pairs, while the dictionary it comes from holds the same values boxed.
        errorTable = serviceErrors.Select(p => new KeyValuePair<string, KelServiceError>(p.Key, (KelServiceError)p.Value)).ToArray();
        var checks = new MultiPreconditions();
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(settings, "settings");
        if (!checks.IsSuccessful) return;
        this.serviceClient = serviceClient;
        this.settings = settings;
    }

    /// <summary>The service's error texts, searched in declaration order.</summary>
    public IReadOnlyDictionary<string, object> ServiceErrors => serviceErrors;

    public override Task<AssignmentsResult> Assignments(IEnumerable<string?>? experiments, IReadOnlyDictionary<string, string>? attributes, Wid? user,
        KelEnvironment environment, bool includeGamewideExperiments)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(experiments, "experiments");
        checks.HasUserOrInternalAuth(serviceClient, user);
        // Nothing is posted after a failed check; the caller gets a completed task with a failed
        // result.
        if (!checks.IsSuccessful) return Task.FromResult(new AssignmentsResult(CheckFailure(checks)));
        Dictionary<string, object> body = KelRequests.Assignments(settings!.WelkorAppId, (int)DeviceInfo.ClientId, WidFor(user), experiments!,
            environment, includeGamewideExperiments, attributes);
        return serviceClient!.RequestJson(KelRequests.AssignmentsPath, WebMethod.Post, body).CallbackOrForwardErrors(t => ToAssignments(t.Result));
    }

    public override Task<LogEventsResult> LogEvents(IEnumerable<KelEvent?>? events, Wid? user, KelEnvironment environment)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(events, "events");
        checks.HasUserOrInternalAuth(serviceClient, user);
        if (!checks.IsSuccessful) return Task.FromResult(new LogEventsResult(CheckFailure(checks)));
        Dictionary<string, object> body = KelRequests.Events(settings!.WelkorAppId, (int)DeviceInfo.ClientId, WidFor(user), events!, environment);
        // Event replies are not written to the reply log, so only assignment replies affect its
        // comparison with the previous one.
        return serviceClient!.RequestJson(KelRequests.EventsPath, WebMethod.Post, body).CallbackOrForwardErrors(t =>
        {
            (Dictionary<string, object>? data, ErrorInfo<KelServiceError>? error) = Extract(t.Result);
            return error != null ? new LogEventsResult(error) : KelReplyParser.ParseEvents(data!);
        });
    }

    private AssignmentsResult ToAssignments(ServiceClientResult<Dictionary<string, object>> result)
    {
        (Dictionary<string, object>? data, ErrorInfo<KelServiceError>? error) = Extract(result);
        // Returned before the log call, so a reply that carries an error neither appears in the
        // log nor replaces the remembered digest.
        if (error != null) return new AssignmentsResult(error);
        // Logged before parsing, so that a reply that fails to parse is still in the log.
        KelReplyLog.Write(result.Response?.Text ?? Json.Serialize(data));
        return KelReplyParser.ParseAssignments(data!);
    }

    /// <summary>The reply's data, or the error of the envelope step or of an "error" object in the data.</summary>
    private (Dictionary<string, object>? Data, ErrorInfo<KelServiceError>? Error) Extract(ServiceClientResult<Dictionary<string, object>> result)
    {
        (Dictionary<string, object>? Data, ErrorInfo<KelServiceError>? Error) outcome = ServiceUtils.ExtractResponse(result, errorTable,
            KelServiceError.Unknown, KelServiceError.ImplementationError,
            data => (data, (ErrorInfo<KelServiceError>?)null), error => ((Dictionary<string, object>?)null, error));
        // A reply can pass the envelope step and still hold an "error" object. Its code must match
        // a member name exactly: WID_NOT_FOUND gives WidNotFound (-105), and an unmatched code
        // gives Unknown. The outcome's error is tested first because Data is null when there is
        // one.
        if (outcome.Error == null && CollectionsUtil.GetDictionary(outcome.Data!, "error") is { } serviceError)
            return (null, KelErrorCodes.GetError(serviceError, KelServiceError.Unknown));
        return outcome;
    }

    /// <summary>
    /// Takes the given user first, then the session's account, then the default Wid when there is
    /// no session.
    /// </summary>
    private Wid WidFor(Wid? user) => user ?? serviceClient?.Session?.Wid ?? default;

    /// <summary>
    /// Shares InternalError with the service's own INTERNAL_ERROR code, so only the message shows
    /// that the request was never sent.
    /// </summary>
    private static ErrorInfo<KelServiceError> CheckFailure(MultiPreconditions checks) =>
        new(KelServiceError.InternalError, checks.ErrorMessage, null, null);
}
