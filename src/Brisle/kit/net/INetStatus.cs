/*
 * Connects request outcomes to whoever waits for connectivity: the Notify methods and the IsOnline
 * setter feed the state, and the events, waits and callbacks report it. Timeouts given as float
 * are in seconds.
 */
namespace Welkor.Core.Net;

/// <summary>Whether the device is online, learnt from the web client's own requests.</summary>
public interface INetStatus
{
    event EventHandler? WentOnline;
    event EventHandler? WentOffline;
    event EventHandler? StatusChanged;
    event EventHandler? ConnectionUpdated;
    event EventHandler? FirstCheckPerformed;
    bool IsOnline { get; set; }
    bool IsLagging { get; }
    Task<bool> WaitUntilOnline();
    /// <summary>
    /// The action's argument tells whether the device was online before the timeout.
    /// </summary>
    Task RunWhenOnline(Action<bool> action, float timeout);
    Task RunWhenOnline(Action<bool> action, TimeSpan timeout);
    Task<bool> WaitForFirstCheck();
    void AfterFirstCheckPerformed(Action<bool> action);
    void StartPeriodicCheck();
    void StopPeriodicCheck();
    void NotifyRequestStarted(float timeout);
    void NotifyRequestStarted(TimeSpan timeout);
    void NotifyRequestSuccess();
    void NotifyRequestSuccess(WebRequestEventArgs args);
    void NotifyRequestError();
}
