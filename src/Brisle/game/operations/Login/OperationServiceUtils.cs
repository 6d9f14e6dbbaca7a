using System.Collections;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Operations;

/// <summary>A retry helper for service requests; nothing in the game uses it.</summary>
public static class OperationServiceUtils
{
    private sealed class Waiting
    {
        public readonly HashSet<string> Identifiers = new(StringComparer.Ordinal);
    }

    /// <summary>The identifiers of the retries waiting now on this device, so that one identifier waits at most once.</summary>
    public static HashSet<string> ActiveRequests => HostLocal<Waiting>.Get(static () => new Waiting()).Identifiers;

    /// <summary>
    /// A frame routine: waits <paramref name="interval"/> seconds, then runs <paramref name="callback"/> once the
    /// device reports internet reachability, waiting again for as long as it does not.
    /// </summary>
    public static IEnumerator RetryRequest(float interval, Action? callback, string identifier)
    {
        if (!ActiveRequests.Add(identifier)) yield break;
        yield return Wait.Seconds(interval);
        ActiveRequests.Remove(identifier);
        if (SimulatedPhone.Of(Host.Current).Reachability == ReachabilityState.NotReachable)
        {
            // The same arguments again, as a nested routine that this one ends with.
            yield return RetryRequest(interval, callback, identifier);
            yield break;
        }
        callback?.Invoke();
    }

    public static void RetryInIntervals(float interval, Action? callback, string identifier)
    {
    }
}
