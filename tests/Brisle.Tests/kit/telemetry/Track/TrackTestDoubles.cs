using Welkor.Core.Net;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>A provider with one fixed id, which never queues metadata.</summary>
internal sealed class FixedAppLoadIdProvider(long? id) : TrackAppLoadIdProviderBase
{
    public override long? CurrentAppLoadId(TrackServiceBase trackService) => id;
    public override long? ColdAppLoadId(TrackServiceBase trackService) => id;
    public override long? InitializeAppLoadId(TrackServiceBase trackService) => id;
    public override long? RefreshAppLoadId(TrackServiceBase trackService) => id;
}

internal sealed class SettableSession : ITrackSession
{
    public bool HasUserAuth { get; set; } = true;
    public string? PlayerIdText { get; set; } = "77";
}

/// <summary>Online or not as the test says; nothing else.</summary>
internal sealed class SettableNetStatus : INetStatus
{
    public event EventHandler? WentOnline { add { } remove { } }
    public event EventHandler? WentOffline { add { } remove { } }
    public event EventHandler? StatusChanged { add { } remove { } }
    public event EventHandler? ConnectionUpdated { add { } remove { } }
    public event EventHandler? FirstCheckPerformed { add { } remove { } }
    public bool IsOnline { get; set; } = true;
    public bool IsLagging => false;
    public Task<bool> WaitUntilOnline() => Task.FromResult(IsOnline);
    public Task RunWhenOnline(Action<bool> action, float timeout) => throw new NotSupportedException();
    public Task RunWhenOnline(Action<bool> action, TimeSpan timeout) => throw new NotSupportedException();
    public Task<bool> WaitForFirstCheck() => Task.FromResult(true);
    public void AfterFirstCheckPerformed(Action<bool> action) => action(true);
    public void StartPeriodicCheck() { }
    public void StopPeriodicCheck() { }
    public void NotifyRequestStarted(float timeout) { }
    public void NotifyRequestStarted(TimeSpan timeout) { }
    public void NotifyRequestSuccess() { }
    public void NotifyRequestSuccess(WebRequestEventArgs args) { }
    public void NotifyRequestError() { }
}
