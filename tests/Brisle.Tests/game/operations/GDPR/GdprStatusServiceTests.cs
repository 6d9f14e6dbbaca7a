/*
 * Tests how GdprStatusService reads a parsed answer: by account id, then application id, then the
 * status attribute. A known status text gives its value, an unknown one gives None, and a missing
 * or non-text status throws. ComplianceType is set as a side effect of the same call.
 */
using Brisle.Operations.GDPR;
using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.game.operations.GDPR;

public class GdprStatusServiceTests
{
    private const string App = "1000001";
    private const long Account = 4242;

    /// <summary>
    /// A null status stands for an exception. The row with only a compliance type expects null for
    /// it too, so the type may be set only once a status was read. The last row fails because the
    /// account has to be at the top level, not inside "data".
    /// </summary>
    public static TheoryData<string, GdprStatus?, string?> Answers => new()
    {
        { """{"4242":{"1000001":{"gdpr_request_status.status":"pending_delete","gdpr_request_status.compliance_type":"GDPR"}}}""", GdprStatus.PendingDelete, "GDPR" },
        { """{"4242":{"1000001":{"gdpr_request_status.status":"suspend","gdpr_request_status.compliance_type":"COPPA"}}}""", GdprStatus.Suspend, "COPPA" },
        { """{"4242":{"1000001":{"gdpr_request_status.status":"delete"}}}""", GdprStatus.Delete, "" },
        { """{"4242":{"1000001":{"gdpr_request_status.status":"SUSPEND","gdpr_request_status.compliance_type":"GDPR"}}}""", GdprStatus.None, "GDPR" },
        { """{"4242":{"1000001":{"gdpr_request_status.status":" delete"}}}""", GdprStatus.None, "" },
        // An error: the status stays unread and the compliance type unset.
        { """{"4243":{"1000001":{"gdpr_request_status.status":"delete"}}}""", null, null },
        { """{"4242":{"1000002":{"gdpr_request_status.status":"delete"}}}""", null, null },
        { """{"4242":{"1000001":{"gdpr_request_status.compliance_type":"GDPR"}}}""", null, null },
        { """{"4242":{"1000001":{"gdpr_request_status.status":3}}}""", null, null },
        { """{"4242":"delete"}""", null, null },
        { """{"http_code":200,"data":{"4242":{"1000001":{"gdpr_request_status.status":"delete"}}}}""", null, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheAnswerIsReadByAccountThenApplicationAndTheStatusTextIsExact(string json, GdprStatus? expected, string? complianceType)
    {
        // A new service for each row, so a type left by an earlier parse cannot hide a missing
        // one.
        var service = new GdprStatusService(App, new Wid(Account));
        var map = (Dictionary<string, object>)Json.Deserialize(json)!;
        if (expected == null) Assert.ThrowsAny<Exception>(() => service.ParseGdprStatus(map));
        else Assert.Equal(expected, service.ParseGdprStatus(map));
        Assert.Equal(complianceType, service.ComplianceType);
    }
}
