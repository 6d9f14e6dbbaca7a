/*
 * Hands one call to handlers, as PreferencesTrackStorage does on loading.
 */
namespace Welkor.Wdk.Services.Track;

public class TrackCallEventArgs(TrackCallBase trackCall) : EventArgs
{
    public TrackCallBase TrackCall { get; } = trackCall;
}
