/*
 * Writes the standard properties from the current session into a track request, with the two flags
 * choosing whether the network override and the player id go in. It adds no primary account keys,
 * unlike Draft5StandardPropsStrategy.
 */
using System.Globalization;
using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>The older standard properties: the session's own network, the player and the client kind.</summary>
public class Draft4StandardPropsStrategy(IServiceClient serviceClient) : StandardPropsStrategyBase
{
    public override bool Write(JsonFragment request, bool writeOverrideSnid, bool writeWid)
    {
        ServiceSession? session = StandardProps.SessionOf(serviceClient);
        // Checked before the first write, so a false result leaves the request untouched.
        if (session == null) return false;
        if (writeOverrideSnid) request.Put(TrackServiceConstants.OverrideSnid, ((int)session.Snid).ToString(CultureInfo.InvariantCulture));
        if (writeWid) StandardProps.PutWid(request, session);
        StandardProps.PutClientId(request);
        return true;
    }
}
