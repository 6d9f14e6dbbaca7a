/*
 * Describes one code flow and its outcome; MissingCodeFlowEventArgs reuses it with a fixed state.
 */
namespace Welkor.Metrics.Analytics;

public class CodeFlowEventArgs : HooksBaseEventArgs
{
    public CodeFlowEventArgs(GamePhase gamePhase, string? userData, string? codeFlowName, string? codeFlowUserData, CodeFlowState state, string? codeFlowInfo)
    {
        GamePhase = gamePhase;
        UserData = userData;
        CodeFlowName = codeFlowName;
        CodeFlowUserData = codeFlowUserData;
        State = state;
        CodeFlowInfo = codeFlowInfo;
    }

    /// <summary>
    /// For a flow ended through AnalyticsTelemetry, this is the phase at its beginning, even if the
    /// game has moved on since.
    /// </summary>
    public GamePhase GamePhase { get; }

    public string? UserData { get; }

    public string? CodeFlowName { get; }

    public string? CodeFlowUserData { get; }

    public CodeFlowState State { get; }

    public string? CodeFlowInfo { get; }
}
