/*
 * Pairs a Snid with a player id in a mutable struct; assignment copies both, so changing one copy
 * leaves others alone.
 */
using System.Globalization;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Common;

public struct PidInfo
{
    public Snid Snid;
    public Pid PlayerId;

    public PidInfo(Snid snid, Pid pid)
    {
        Snid = snid;
        PlayerId = pid;
    }

    public override readonly string ToString() =>
        "snid = " + SnidNames.Of(Snid) + ", pid = " + PlayerId.Value.ToString(CultureInfo.InvariantCulture);
}
