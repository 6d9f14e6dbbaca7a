using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Operations;

/// <summary>
/// The player's CCPA status: the variant of the CCPA experiment, stored at each answer. The advertising and
/// attribution SDKs read it before their first frame, so the status an earlier start stored is the one that
/// decides at this start.
/// </summary>
public sealed class CCPAHelper
{
    public const string ccpaKey = "ccpaOptedOutKey";
    public const string ccpaInCaNoStatus = "InCaNoStatus";
    public const string CcpaOptedIn = "OptedIn";
    public const string CcpaOptedOut = "OptedOut";

    private readonly HostContext _host;
    private CCPAStatus currentStatus;

    public CCPAHelper(HostContext host)
    {
        _host = host;
        currentStatus = (CCPAStatus)Preferences.GetInt(ccpaKey, (int)CCPAStatus.CCPANone);
    }

    public CCPAStatus CurrentStatus => currentStatus;

    private PreferenceStore Preferences => _host.Preferences;

    public static CCPAStatus statusForText(string? status) => status switch
    {
        ccpaInCaNoStatus => CCPAStatus.CCPAInCaNoStatus,
        CcpaOptedIn => CCPAStatus.CCPAOptedIn,
        CcpaOptedOut => CCPAStatus.CCPAOptedOut,
        _ => CCPAStatus.CCPANone,
    };

    public void Save(string? variant)
    {
        CCPAStatus status = statusForText(variant);
        Preferences.SetInt(ccpaKey, (int)status);
        Preferences.SaveQuietly();
        currentStatus = status;
        _host.Log.Log($"ccpa status: {status}");
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CCPAStatusChanged);
    }

    public bool AllowsSdkInit() => currentStatus != CCPAStatus.CCPAOptedOut;
}
