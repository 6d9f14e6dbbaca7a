/*
 * Tells handlers which Snid was authenticated; registration has a separate type.
 */
using Welkor.Core.Util;

namespace Welkor.Metrics.Analytics;

public class UserAuthenticatedEventArgs : HooksBaseEventArgs
{
    public UserAuthenticatedEventArgs(Snid snid)
    {
        Snid = snid;
    }

    public Snid Snid { get; }
}
