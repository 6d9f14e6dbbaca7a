/*
 * Sends the requests that need a body or an answer of their own, through three helpers: Multi,
 * SendKey and AnalyticsFlow. Each first checks its preconditions, then builds the body, posts it
 * through the service client, and turns the finished post into a result in a matching Outcome
 * method. Failures before the post, exceptions included, come back as completed tasks holding an
 * error, so callers look at the result and need no catch for them. Only the multi-call results
 * also say whether a retry may help.
 */
using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using K = Welkor.Wdk.Services.Track.TrackServiceConstants;

namespace Welkor.Wdk.Services.Track;

// The requests that are not one track call: several calls at once, send keys and the analytics flow.
public partial class TrackServiceJson
{
    public const string LogMultiPath = "/track/logMulti";
    public const string LogMultiCountPath = "/track/logMultiCount";
    public const string BuildSendKeyPath = "/track/buildSendKey";
    public const string RebuildSendKeyPath = "/track/rebuildSendKey";
    public const string GetAnalyticsFlowPath = "/track/getAnalyticsFlow";
    public const string GetSandboxAndAnalyticsFlowPath = "/track/getSandboxAndAnalyticsFlow";
    /// <summary>
    /// Shared by an unready service, a null call list and a writer that refuses its arguments, so
    /// the text alone does not tell them apart.
    /// </summary>
    private const string PreconditionMessage = "Precondition failed";

    /// <summary>The calls in one request: {"records": [members and "wtrackEvent", …], standard properties, "playerId", "appLoadId"}, answered by one JSON boolean per call.</summary>
    public override Task<TrackMultiResult> LogMulti(IReadOnlyList<TrackCallBase> calls) => Multi(LogMultiPath, calls);

    public override Task<TrackMultiResult> LogMultiCount(IReadOnlyList<TrackCallBase> calls) => Multi(LogMultiCountPath, calls);

    public override Task<SendKeyResult> BuildSendKey(string? channel, Taxonomy? taxonomy, long? externalSendId, ClientId? fromClientId, ClientId? toClientId, long? toGameId, Snid? toSnid, Wid? toWid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId) =>
        SendKey(BuildSendKeyPath, json => TrackUtils.WriteBuildSendKey(json, channel, taxonomy, externalSendId, fromClientId, toClientId, toGameId, toSnid, toWid, fromPlayerId, targetPlayerId, sendPlayerId));

    public override Task<SendKeyResult> RebuildSendKey(string sendKeyOld, Taxonomy? overrideTaxonomy, string? overrideChannel, long? overrideExternalSendId, bool? setNewSendTime, IReadOnlyList<string?>? overrideKeys, ClientId? overrideFromClientId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, Wid? overrideToWid, Pid? overrideFromPlayerId, Pid? overrideTargetPlayerId, Pid? overrideSendPlayerId) =>
        SendKey(RebuildSendKeyPath, json => TrackUtils.WriteRebuildSendKey(json, sendKeyOld, overrideTaxonomy, overrideChannel, overrideExternalSendId, setNewSendTime, overrideKeys, overrideFromClientId, overrideToClientId, overrideToGameId, overrideToSnid, overrideToWid, overrideFromPlayerId, overrideTargetPlayerId, overrideSendPlayerId));

    public override Task<AnalyticsFlowResult> GetAnalyticsFlow(string appId) => AnalyticsFlow(GetAnalyticsFlowPath, appId);

    public override Task<AnalyticsFlowResult> GetSandboxAndAnalyticsFlow(string appId) => AnalyticsFlow(GetSandboxAndAnalyticsFlowPath, appId);

    private Task<TrackMultiResult> Multi(string path, IReadOnlyList<TrackCallBase> calls)
    {
        // Only a null list is refused. An empty one is still posted, and its matching answer is an
        // empty array. The false marks the error as not retryable, since the same call would fail
        // again.
        if (!Configured || !Preconditions.NotNull(calls, "calls")) return Task.FromResult(TrackMultiResult.Error(new ErrorInfo(null, PreconditionMessage, null, null), false));
        try
        {
            var request = new JsonFragment(false);
            request.ObjectBegin(0);
            // Records go first, then the standard properties and ids, all inside the one object
            // opened above and closed below; every write has to fall between those two calls.
            TrackBatchBody.WriteRecords(request, calls, trackHooks);
            // A refusal here abandons the half-built request, so nothing is posted.
            if (!standardPropsStrategy!.Write(request, true, true))
                return Task.FromResult(TrackMultiResult.Error(new ErrorInfo(null, "Failed to write standard properties to service request", null, null), false));
            PutPlayerAndAppLoadId(request, writePlayerId: true);
            request.ObjectEnd();
            // The count is read when the reply arrives, so the list must keep its length until
            // then. CancellationToken.None lets the continuation run even after a failed or
            // canceled post, and the default scheduler keeps it off the caller's own.
            return serviceClient!.RequestString(path, WebMethod.Post, request.ToString()).ContinueWith(t => MultiOutcome(t, calls.Count),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            return Task.FromResult(TrackMultiResult.Error(new ErrorInfo(null, ExceptionMessage, null, e), false));
        }
    }

    // A post that faulted or was canceled never reached an answer: sending it again may help.
    private static TrackMultiResult MultiOutcome(Task<ServiceClientResult<string>> posted, int count)
    {
        // Tested first because reading Result of a failed task would throw. For a canceled post
        // the Exception is null, so the error then carries only the message.
        if (!posted.IsCompletedSuccessfully) return TrackMultiResult.Error(new ErrorInfo(null, ExceptionMessage, null, posted.Exception), true);
        // An answer that arrives but cannot be understood is not retryable; for an error reported
        // by the service, the retry flag is the one ExtractResponse supplies.
        return ServiceUtils.ExtractResponse(posted.Result,
            reply => CallFlags(reply, count) is { } flags ? TrackMultiResult.Success(flags) : TrackMultiResult.Error(new ErrorInfo(null, UnrecognizedMessage, null, null), false),
            (error, retryable) => TrackMultiResult.Error(error, retryable));
    }

    /// <summary>One flag per call from a JSON array of booleans; null for any other reply.</summary>
    private static IReadOnlyList<bool>? CallFlags(string reply, int count)
    {
        // The length must match, or flags could not be paired with calls. With count 3,
        // [true,false,true] gives three flags, while [true,false] gives null and so an
        // unrecognized-reply error.
        if (Json.Deserialize(reply) is not List<object> items || items.Count != count) return null;
        var flags = new bool[count];
        for (int i = 0; i < count; i++)
        {
            // One entry that is not a boolean rejects the whole reply; no partial flags are
            // returned.
            if (items[i] is not bool flag) return null;
            flags[i] = flag;
        }
        return flags;
    }

    /// <summary>
    /// Shared by building and rebuilding a key. No standard properties are written and the
    /// service's player id is left out, so the players in the body are those the writer was given.
    /// </summary>
    private Task<SendKeyResult> SendKey(string path, Func<JsonFragment, bool> write)
    {
        if (!Configured) return Task.FromResult(SendKeyResult.Error(new ErrorInfo(null, PreconditionMessage, null, null)));
        try
        {
            var request = new JsonFragment(false);
            request.ObjectBegin(0);
            // The writer returns false when it cannot write its arguments; the request is then
            // dropped unsent.
            if (!write(request)) return Task.FromResult(SendKeyResult.Error(new ErrorInfo(null, PreconditionMessage, null, null)));
            PutPlayerAndAppLoadId(request, writePlayerId: false);
            request.ObjectEnd();
            return serviceClient!.RequestString(path, WebMethod.Post, request.ToString()).ContinueWith(SendKeyOutcome,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            return Task.FromResult(SendKeyResult.Error(new ErrorInfo(null, ExceptionMessage, null, e)));
        }
    }

    /// <summary>The key is the reply's "sendKey" text; a reply without one is not understood.</summary>
    private static SendKeyResult SendKeyOutcome(Task<ServiceClientResult<string>> posted)
    {
        if (!posted.IsCompletedSuccessfully) return SendKeyResult.Error(new ErrorInfo(null, ExceptionMessage, null, posted.Exception));
        // The chain stops at the first test that fails: the reply must be an object, hold the key,
        // and hold it as non-empty text. So {"sendKey":""} is an error, not a success with an
        // empty key.
        return ServiceUtils.ExtractResponse(posted.Result,
            reply => Json.Deserialize(reply) is Dictionary<string, object> body && body.TryGetValue(K.SendKey, out object? key) && key is string { Length: > 0 } text
                ? SendKeyResult.Success(text)
                : SendKeyResult.Error(new ErrorInfo(null, UnrecognizedMessage, null, null)),
            error => SendKeyResult.Error(error));
    }

    private Task<AnalyticsFlowResult> AnalyticsFlow(string path, string appId)
    {
        // Needs a session on top of the usual configuration, which the other helpers here do not
        // ask for.
        if (!Configured || StandardProps.SessionOf(serviceClient) == null)
            return Task.FromResult(AnalyticsFlowResult.Error(new ErrorInfo(null, PreconditionMessage, null, null)));
        try
        {
            // The app id is the whole body: no standard properties, player id or app-load id are
            // added.
            var body = new Dictionary<string, object> { [K.AppId] = appId };
            return serviceClient!.RequestJson(path, WebMethod.Post, body).ContinueWith(AnalyticsFlowOutcome,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            return Task.FromResult(AnalyticsFlowResult.Error(new ErrorInfo(null, ExceptionMessage, null, e)));
        }
    }

    private static AnalyticsFlowResult AnalyticsFlowOutcome(Task<ServiceClientResult<Dictionary<string, object>>> posted)
    {
        if (!posted.IsCompletedSuccessfully) return AnalyticsFlowResult.Error(new ErrorInfo(null, ExceptionMessage, null, posted.Exception));
        return ServiceUtils.ExtractResponse(posted.Result,
            reply =>
            {
                // The answer sits one level down, in a nested data object, so the flow and the
                // sandbox flag are read from there and not from the top of the reply.
                Dictionary<string, object> data = CollectionsUtil.GetDictionaryOrThrow(reply, K.Data);
                return AnalyticsFlowResult.Success(CollectionsUtil.GetStringOrThrow(data, K.AnalyticsFlow), CollectionsUtil.GetBool(data, K.IsSandbox));
            },
            error => AnalyticsFlowResult.Error(error));
    }
}
