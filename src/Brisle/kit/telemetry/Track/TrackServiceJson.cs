/*
 * Builds JSON bodies for track calls and posts them through the service client, many at once or
 * one at a time. LogBatch puts the calls, the standard properties and the player members into one
 * fragment, and BatchOutcome matches the reply to the same call list. Single does this for one
 * call, taking a delegate that writes the kind's members, and SingleOutcome reduces the reply to
 * success or error. The paths differ on transport failure: a batch keeps its faulted or canceled
 * task, while a single call turns it into an error result. Both test Configured first, because a
 * failed constructor check leaves the collaborators null.
 */
using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using K = Welkor.Wdk.Services.Track.TrackServiceConstants;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// The tracking API over direct posts: each call is one request to "/track/log" + its kind, and a batch is one
/// "/track/logBatch" request whose calls keep the uuid and index of the batch that first carried them.
/// </summary>
public partial class TrackServiceJson : TrackServiceBase
{
    public const string LogBatchPath = "/track/logBatch";
    public const string SinglePathPrefix = "/track/log";
    private const string ExceptionMessage = "Exception has been thrown in TrackServiceJson.";
    private const string UnrecognizedMessage = "Server returned unrecognized data for track call.";

    /// <summary>
    /// One completed task answers both for an unconfigured service and for a call whose writer
    /// returned false; neither reaches the network.
    /// </summary>
    private static readonly Task<Result> preconditionTask = Task.FromResult(Result.Error(null, "Precondition failed"));

    private readonly IServiceClient? serviceClient;
    private readonly TrackAppLoadIdProviderBase? appLoadIdProvider;
    private readonly TrackHooks? trackHooks;
    private readonly StandardPropsStrategyBase? standardPropsStrategy;
    private readonly JsonTrackCallFactory factory = new();

    public TrackServiceJson(IServiceClient serviceClient, TrackAppLoadIdProviderBase appLoadIdProvider, TrackHooks trackHooks,
        StandardPropsStrategyBase? standardPropsStrategy)
    {
        // The arguments are all checked before the constructor decides. One failure leaves the
        // nullable fields unset together, so the object answers later calls with precondition
        // errors instead of running half configured.
        var checks = new MultiPreconditions();
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(appLoadIdProvider, "appLoadIdProvider");
        checks.NotNull(trackHooks, "trackHooks");
        if (!checks.IsSuccessful) return;
        this.serviceClient = serviceClient;
        this.appLoadIdProvider = appLoadIdProvider;
        this.trackHooks = trackHooks;
        // Without a given strategy the Draft5 one is used, bound to the same client, so this field
        // is not null once Configured holds.
        this.standardPropsStrategy = standardPropsStrategy ?? new Draft5StandardPropsStrategy(serviceClient);
    }

    /// <summary>
    /// Testing one field is enough, since it is assigned only after the checks on its companions
    /// have passed too. The null-forgiving operators in the methods below rest on this.
    /// </summary>
    private bool Configured => serviceClient != null;

    public override TrackCallFactoryBase GetTrackCallFactory() => factory;

    /// <summary>
    /// Null on an unconfigured service, which has no provider to ask; the two methods below behave
    /// the same way.
    /// </summary>
    public override long? AppLoadId => appLoadIdProvider?.CurrentAppLoadId(this);

    public override long? InitializeAppLoadId() => appLoadIdProvider?.InitializeAppLoadId(this);

    public override long? RefreshAppLoadId() => appLoadIdProvider?.RefreshAppLoadId(this);

    public override Task<Result<LogBatchResult, LogBatchError>> LogBatch(IReadOnlyList<TrackCallBase> calls)
    {
        // A null list is refused as not retryable, since sending it again would fail the same way.
        // An empty list passes this test.
        if (!Configured || !Preconditions.NotNull(calls, "calls")) return BatchError(false, "Precondition failed");
        try
        {
            var request = new JsonFragment(false);
            request.ObjectBegin(0);
            TrackBatchBody.WriteBatches(request, calls, Guid.NewGuid().ToString(), trackHooks);
            if (!standardPropsStrategy!.Write(request, true, true)) return BatchError(false, "Failed to write standard properties to service request");
            PutPlayerAndAppLoadId(request, writePlayerId: true);
            request.ObjectEnd();
            Task<ServiceClientResult<string>> posted = serviceClient!.RequestString(LogBatchPath, WebMethod.Post, request.ToString());
            // BatchOutcome returns a task so that it can hand on a fault or cancellation, and
            // Unwrap flattens the nested task. Naming the default scheduler keeps the continuation
            // independent of the scheduler the caller runs under.
            return posted.ContinueWith(t => BatchOutcome(t, calls), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();
        }
        catch (Exception e)
        {
            // Catches what is thrown while the body is built or the post is started. A failure
            // inside the posted task does not come here but goes through BatchOutcome.
            return Task.FromResult(Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(false), ExceptionMessage, null, e));
        }
    }

    /// <summary>The results of a batch post; a post that faulted or was canceled stays so, so that its caller sends the batch again.</summary>
    private static Task<Result<LogBatchResult, LogBatchError>> BatchOutcome(Task<ServiceClientResult<string>> posted, IReadOnlyList<TrackCallBase> calls)
    {
        if (!posted.IsCompletedSuccessfully)
        {
            // The inner exception is taken out of the AggregateException, so a caller that awaits
            // the result catches the transport's own exception.
            return posted.IsCanceled
                ? Task.FromCanceled<Result<LogBatchResult, LogBatchError>>(new CancellationToken(true))
                : Task.FromException<Result<LogBatchResult, LogBatchError>>(posted.Exception!.InnerException ?? posted.Exception);
        }
        // The task has completed successfully, so reading Result neither blocks nor throws. The
        // retryable flag survives only when the content itself is unsuccessful.
        ServiceClientResult<string> content = posted.Result;
        // An error after a successful post is the reply failing to parse: sending it again would not help.
        return Task.FromResult(ServiceUtils.ExtractResponse(content,
            reply => Result<LogBatchResult, LogBatchError>.Success(LogBatchReply.Parse(reply).ResultsFor(calls)),
            (error, retryable) => content.IsSuccessful
                ? Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(false), error.Message, null, error.Exception)
                : Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(retryable), "Failed to extract response", error)));
    }

    private static Task<Result<LogBatchResult, LogBatchError>> BatchError(bool retryable, string message) =>
        Task.FromResult(Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(retryable), message));

    /// <summary>
    /// One call posted alone: the kind's members, the standard properties or identity members the kind takes,
    /// "playerId" and "appLoadId", then the reply "true".
    /// </summary>
    private Task<Result> Single(TrackApi api, Func<JsonFragment, bool> write, SingleProps props = SingleProps.Standard,
        bool writeOverrideSnid = true, bool writeWid = true, bool writePlayerId = true)
    {
        if (!Configured) return preconditionTask;
        try
        {
            // Raised before the writer runs, so a call that its own checks then refuse has already
            // been reported to the hooks.
            trackHooks!.RaiseTrackCallsGenerated(api.TrackType, 1);
            var request = new JsonFragment(false);
            request.ObjectBegin(0);
            if (!write(request)) return preconditionTask;
            if (!PutProps(request, props, writeOverrideSnid, writeWid)) return Task.FromResult(Result.Error(null, "serviceClient.Session.Wid cannot be parsed"));
            PutPlayerAndAppLoadId(request, writePlayerId);
            request.ObjectEnd();
            // The kind picks the address: a TrackType of "visit" would be posted to
            // "/track/logVisit".
            return serviceClient!.RequestString(PathOf(api), WebMethod.Post, request.ToString())
                .ContinueWith(SingleOutcome, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            return Task.FromResult(Result.Error(null, ExceptionMessage, null, e));
        }
    }

    /// <summary>"/track/log" and the kind with its first letter in upper case.</summary>
    public static string PathOf(TrackApi api) => SinglePathPrefix + char.ToUpperInvariant(api.TrackType[0]) + api.TrackType[1..];

    /// <summary>
    /// The two flags count only for Standard, which passes them to the strategy. On false the
    /// caller drops the fragment, so members already written do not matter.
    /// </summary>
    private bool PutProps(JsonFragment request, SingleProps props, bool writeOverrideSnid, bool writeWid)
    {
        if (props == SingleProps.Standard) return standardPropsStrategy!.Write(request, writeOverrideSnid, writeWid);
        if (props == SingleProps.None) return true;
        // The identity kinds name the account themselves; without a session they go without it.
        ServiceSession? session = StandardProps.SessionOf(serviceClient);
        if (session == null) return true;
        StandardProps.PutWid(request, session);
        StandardProps.PutClientId(request);
        if (props != SingleProps.IdentityAndPrimary) return true;
        // The primary id is sent as a number, so a Wid whose text is not a 64-bit integer stops
        // the call here.
        if (!long.TryParse(session.Wid.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long primaryWid)) return false;
        request.Put(K.PrimaryWid, primaryWid);
        request.Put(K.PrimarySn, (int)session.Snid);
        return true;
    }

    private static Result SingleOutcome(Task<ServiceClientResult<string>> posted)
    {
        // A canceled task has no exception, so cancellation gives this error with a null one.
        if (!posted.IsCompletedSuccessfully) return Result.Error(null, ExceptionMessage, null, posted.Exception);
        // The comparison is exact: "True" or "true" with a trailing space counts as unrecognized.
        return ServiceUtils.ExtractResponse(posted.Result,
            reply => reply == "true" ? Result.Success() : Result.Error(null, UnrecognizedMessage),
            error => Result.Error(error));
    }

    private void PutPlayerAndAppLoadId(JsonFragment request, bool writePlayerId)
    {
        if (writePlayerId)
        {
            // When the session is missing or has no player id, "playerId" is left out and the
            // request still goes on.
            ServiceSession? session = serviceClient!.Session;
            if (Preconditions.NotNull(session, "serviceClient.Session") && Preconditions.True(session!.HasPlayerId, "PlayerId of the session has not been set"))
                request.Put(K.PlayerId, session.PlayerId.ToString());
        }
        long? appLoadId = appLoadIdProvider!.CurrentAppLoadId(this);
        if (appLoadId.HasValue) request.Put(K.AppLoadId, appLoadId.Value.ToString(CultureInfo.InvariantCulture));
    }
}
