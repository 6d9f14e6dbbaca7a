/*
 * Hands event handlers a refreshed app load id, fixed at construction.
 */
namespace Welkor.Wdk.Services.Track;

public class AppLoadIdRefreshedEventArgs(long appLoadId) : HooksBaseEventArgs
{
    public long AppLoadId { get; } = appLoadId;
}
