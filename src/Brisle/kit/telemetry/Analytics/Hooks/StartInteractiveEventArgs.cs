/*
 * Marks the start of an interactive period with its optional user data.
 */
namespace Welkor.Metrics.Analytics;

public class StartInteractiveEventArgs : HooksBaseEventArgs
{
    public StartInteractiveEventArgs(string? userData)
    {
        UserData = userData;
    }

    public string? UserData { get; }
}
