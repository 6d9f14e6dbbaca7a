/*
 * Hands event handlers an app load id, fixed at construction.
 */
namespace Welkor.Wdk.Services.Track;

public class AppLoadIdInitializedEventArgs(long appLoadId) : HooksBaseEventArgs
{
    public long AppLoadId { get; } = appLoadId;
}
