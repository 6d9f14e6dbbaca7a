/*
 * Lets a holder dispose of a heartbeat without knowing its concrete type.
 */
namespace Welkor.Wdk.Services.Track;

public abstract class TrackHeartbeatBase : IDisposable
{
    public abstract void Dispose();
}
