namespace Welkor.Metrics.Analytics;

/// <summary>A code flow never ended: state Missing, no info.</summary>
public class MissingCodeFlowEventArgs : CodeFlowEventArgs
{
    public MissingCodeFlowEventArgs(GamePhase gamePhase, string? userData, string? codeFlowName, string? codeFlowUserData)
        : base(gamePhase, userData, codeFlowName, codeFlowUserData, CodeFlowState.Missing, null)
    {
    }
}
