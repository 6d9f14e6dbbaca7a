using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.UserData;

namespace Brisle.Operations.GDPR;

/// <summary>
/// Reads one account's data-rights request status from the user-data service. Every failure, of the query or
/// of reading its answer, ends as <see cref="GdprStatus.None"/>: the screens then show a normal account.
/// </summary>
public sealed class GdprStatusService
{
    public const string ComplianceTypeAttribute = "gdpr_request_status.compliance_type";
    public const string StatusAttribute = "gdpr_request_status.status";

    public const string SuspendText = "suspend";
    public const string PendingDeleteText = "pending_delete";
    public const string DeleteText = "delete";

    private const string QueryFailedMessage = "The status query failed.";

    private static readonly string[] Attributes = { ComplianceTypeAttribute, StatusAttribute };

    private readonly string _appId;
    private readonly Wid _wid;

    public GdprStatusService(string appId, Wid wid)
    {
        _appId = appId ?? string.Empty;
        _wid = wid;
    }

    /// <summary>"GDPR", "COPPA" or empty, from the last answer read as far as its status; none before.</summary>
    public string? ComplianceType { get; private set; }

    public Task<GdprStatus> CheckGdprStatus()
    {
        ServicesCommonPackage services = OperationServices.Instance.ServicesCommon;
        if (services.Client == null || services.Settings == null)
            return Task.FromResult(GdprStatus.None);
        UserDataServiceBase service = new UserDataPackage(services).Service;
        return service.GetUserAttributesV2(new[] { _appId }, Attributes, new[] { _wid })
            .CallbackOrForwardErrors(t => t.Result is { IsSuccessful: true, Results: { } map }
                ? ParseGdprStatus(map)
                : throw new InvalidOperationException(QueryFailedMessage))
            .Callback<GdprStatus, GdprStatus>(MapToStatus);
    }

    /// <summary>
    /// The answer maps account id → application id → attributes. A missing account, application or status
    /// throws; a missing compliance type reads as "".
    /// </summary>
    public GdprStatus ParseGdprStatus(Dictionary<string, object> map)
    {
        Dictionary<string, object> account = CollectionsUtil.GetDictionaryOrThrow(map, _wid.ToString());
        Dictionary<string, object> app = CollectionsUtil.GetDictionaryOrThrow(account, _appId);
        string status = CollectionsUtil.GetObjectOrThrow<string>(app, StatusAttribute);
        ComplianceType = CollectionsUtil.GetString(app, ComplianceTypeAttribute, string.Empty) ?? string.Empty;
        return ToStatus(status);
    }

    /// <summary>The task's status, or <see cref="GdprStatus.None"/> when it did not complete.</summary>
    public static GdprStatus MapToStatus(Task<GdprStatus> task) => task.IsCompletedSuccessfully ? task.Result : GdprStatus.None;

    /// <summary>Exact and case-sensitive: an unknown text is no request at all.</summary>
    public static GdprStatus ToStatus(string? text) => text switch
    {
        SuspendText => GdprStatus.Suspend,
        PendingDeleteText => GdprStatus.PendingDelete,
        DeleteText => GdprStatus.Delete,
        _ => GdprStatus.None,
    };
}
