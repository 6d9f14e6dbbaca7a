/*
 * Tracks code flows from begin to end. Beginning one stores a snapshot of the phase, user data and
 * names under a new id; ending it removes that entry, counts the outcome and raises the hook.
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Metrics.Analytics;

public partial class AnalyticsTelemetry
{
    private uint mNextCodeFlowId = CodeFlowId.FirstValidId;

    public override bool BeginCodeFlow(string? codeFlowName, string? codeFlowUserData, out CodeFlowId codeFlowId)
    {
        // A lambda cannot capture an out parameter, so the id travels through this local and stays
        // default if the begin is refused.
        CodeFlowId id = default;
        bool ok = Run(nameof(BeginCodeFlow), () =>
        {
            var checks = new MultiPreconditions();
            checks.NotNullOrEmpty(codeFlowName, "CodeFlowName can't be null or empty.");
            int limit = mSharedState.Settings!.TelemetryCodeFlowLimit;
            // Limits flows open at once, not the total: with a limit of 2 and two open, a third is
            // refused until one ends.
            checks.True(mBegunCodeFlows.Count < limit, CodeFlowLimitText, limit);
            if (!checks.IsSuccessful) return false;
            id = new CodeFlowId(mNextCodeFlowId);
            mNextCodeFlowId = NextId(mNextCodeFlowId);
            mBegunCodeFlows.Add(id, new InitialCodeFlow
            {
                Phase = mSharedState.CurrentGamePhase,
                UserData = mSharedState.CurrentUserData,
                CodeFlowName = codeFlowName,
                CodeFlowUserData = codeFlowUserData,
                BeginTime = ElapsedTimeFunction(),
            });
            return true;
        });
        codeFlowId = id;
        return ok;
    }

    public override bool EndCodeFlowWithSuccess(CodeFlowId codeFlowId, string? codeFlowSuccessInfo) =>
        EndCodeFlow(codeFlowId, CodeFlowState.Success, codeFlowSuccessInfo);

    /// <summary>
    /// Without error text the flow is left open, so the caller can end it again with proper text.
    /// </summary>
    public override bool EndCodeFlowWithFailure(CodeFlowId codeFlowId, string? codeFlowErrorInfo) =>
        Preconditions.NotNullOrEmpty(codeFlowErrorInfo, "CodeFlowError can't be null or empty.")
        && EndCodeFlow(codeFlowId, CodeFlowState.Failure, codeFlowErrorInfo);

    private bool EndCodeFlow(CodeFlowId codeFlowId, CodeFlowState state, string? info) => Run("EndCodeFlow", () =>
    {
        // Removing first means an id ends only once; an unknown or already ended id returns false
        // with nothing counted or raised.
        if (!mBegunCodeFlows.Remove(codeFlowId, out InitialCodeFlow? flow)) return false;
        var key = new CodeFlowKey(flow.Phase, flow.UserData, flow.CodeFlowName, flow.CodeFlowUserData);
        CountCodeFlow(key, state, info, allowSend: true);
        mHooks.RaiseCodeFlow(flow.Phase, flow.UserData, flow.CodeFlowName, flow.CodeFlowUserData, state, info);
        return true;
    });
}
