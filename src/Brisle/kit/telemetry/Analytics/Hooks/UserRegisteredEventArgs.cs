/*
 * Tells handlers which Snid was registered; authentication has a separate type.
 */
using Welkor.Core.Util;

namespace Welkor.Metrics.Analytics;

public class UserRegisteredEventArgs : HooksBaseEventArgs
{
    public UserRegisteredEventArgs(Snid snid)
    {
        Snid = snid;
    }

    public Snid Snid { get; }
}
