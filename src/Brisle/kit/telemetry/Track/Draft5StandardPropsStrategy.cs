/*
 * Writes the standard properties into a track request, using a fixed network for the override and
 * the session's own network and player id as the primary account. A false result means there was
 * no session or the player id was not a number.
 */
using System.Globalization;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using K = Welkor.Wdk.Services.Track.TrackServiceConstants;

namespace Welkor.Wdk.Services.Track;

/// <summary>The standard properties every track request carries: the maker's own network, the player, the primary account and the client kind.</summary>
public class Draft5StandardPropsStrategy(IServiceClient serviceClient) : StandardPropsStrategyBase
{
    public override bool Write(JsonFragment request, bool writeOverrideSnid, bool writeWid)
    {
        ServiceSession? session = StandardProps.SessionOf(serviceClient);
        if (session == null) return false;
        if (writeOverrideSnid) request.Put(K.OverrideSnid, ((int)Snid.Welkor).ToString(CultureInfo.InvariantCulture));
        if (writeWid) StandardProps.PutWid(request, session);
        // The primary network goes in as an integer, while the override above is written as
        // invariant text.
        request.Put(K.PrimarySn, (int)session.Snid);
        // The primary player id is sent as a number, so its text must parse as a long. If it does
        // not, the method returns false with the earlier keys already in the request.
        if (!long.TryParse(session.Wid.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long primaryWid)) return false;
        request.Put(K.PrimaryWid, primaryWid);
        StandardProps.PutClientId(request);
        return true;
    }
}
