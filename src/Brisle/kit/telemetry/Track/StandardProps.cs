/*
 * Turns the session's and device's identity into text and puts it into a request. SessionOf may
 * return null, so check its result before handing it to WidText or PutWid, which read the session
 * directly.
 */
using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Platform;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>The members both strategies write alike.</summary>
internal static class StandardProps
{
    /// <summary>
    /// A null client and a client without a session end alike, with null.
    /// </summary>
    public static ServiceSession? SessionOf(IServiceClient? client)
    {
        ServiceSession? session = client?.Session;
        return Preconditions.NotNull(session, "serviceClient.Session") ? session : null;
    }

    /// <summary>The player id's text when the session has one, else the account id's.</summary>
    public static string WidText(ServiceSession session) => session.HasPlayerId ? session.PlayerId.ToString() : session.Wid.ToString();

    /// <summary>
    /// Invariant culture keeps the number's text independent of the device's regional settings.
    /// </summary>
    public static string ClientIdText() => ((int)DeviceInfo.ClientId).ToString(CultureInfo.InvariantCulture);

    public static void PutWid(JsonFragment request, ServiceSession session) => request.Put(TrackServiceConstants.Wid, WidText(session));

    public static void PutClientId(JsonFragment request) => request.Put(TrackServiceConstants.ClientId, ClientIdText());
}
