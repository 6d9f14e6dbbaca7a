/*
 * Pairs a Snid with a Wid in mutable fields and formats both as one line of text.
 */
using System.Globalization;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Common;

public struct WidInfo
{
    public Snid Snid;
    public Wid Wid;

    public WidInfo(Snid snid, Wid wid)
    {
        Snid = snid;
        Wid = wid;
    }

    public override readonly string ToString() =>
        "snid = " + SnidNames.Of(Snid) + ", wid = " + Wid.Value.ToString(CultureInfo.InvariantCulture);
}
