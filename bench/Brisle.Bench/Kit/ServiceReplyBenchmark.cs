using BenchmarkDotNet.Attributes;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;
using Welkor.Wdk.Services.Kel;

namespace Brisle.Bench.Kit;

/// <summary>
/// The two replies the game reads at every start: an account-created envelope read into its records, and a
/// four-experiment assignments reply with its digest for the log line, read into per-experiment results.
/// Targets: under 20 us and under 40 us. Short run: 2.7 us and 1.4 KB (the whole reply handling, continuation included);
/// 8.1 us and 6.5 KB (digest, log check and parse).
/// Run: dotnet run -c Release --project bench/Brisle.Bench -- --filter '*ServiceReplyBenchmark*' --job short
/// </summary>
[MemoryDiagnoser]
public class ServiceReplyBenchmark
{
    public const string AccountCreatedReply =
        "{\"http_code\":200,\"data\":{" +
        "\"install_credentials\":{\"id\":\"100001\",\"secret\":\"3f1c9a0b7d2e4f6a8b9c0d1e2f3a4b5c\"}," +
        "\"game_account\":{\"app_id\":5001,\"player_id\":\"100001\",\"active\":true,\"logins\":[{\"sn_id\":47,\"wid\":\"100001\"}]}," +
        "\"wis_token\":{\"token\":\"9a8b7c6d5e4f3a2b1c0d9e8f7a6b5c4d\",\"issued_at\":\"1798365600\",\"expires_at\":\"1798372800\",\"auth_context\":[]}}}";

    public const string AssignmentsReply =
        "{\"data\":[" +
        "{\"experiment\":\"Brisle_ForceUpdateClient_iOS\",\"variant\":\"control\",\"eventPayload\":\"eyJ2IjoxfQ==\",\"variables\":{\"enabled\":\"false\",\"min_version\":\"1.0.0\"}}," +
        "{\"experiment\":\"Brisle_ForcedUpdateClient_Android\",\"variant\":\"variant_a\",\"eventPayload\":\"eyJ2IjoyfQ==\",\"variables\":{\"enabled\":\"true\",\"min_version\":\"1.2.0\"}}," +
        "{\"experiment\":\"ccpa_all_games\",\"variant\":\"opted_in\",\"variables\":{}}," +
        "{\"experiment\":\"Brisle_Tos_PP_Update\",\"error\":{\"code\":\"VARIANT_NOT_FOUND\",\"message\":\"no variant\"}}]}";

    private readonly Task<ServiceClientResult<string>> createdReply = Task.FromResult(
        new ServiceClientResult<string>(AccountCreatedReply, null, new BasicWebResponse(200, AccountCreatedReply, null, null)));

    /// <summary>The whole reply handling of an identity call on a request that has already ended.</summary>
    [Benchmark]
    public Result<AccountCreated, IdentityServiceError> AccountCreated() =>
        IdentityServiceUtils.ParseIdentityServiceResponse(createdReply, Welkor.Wdk.Services.Identity.AccountCreated.Parse).Result;

    [Benchmark]
    public AssignmentsResult Assignments()
    {
        KelReplyLog.Write(AssignmentsReply);
        return KelReplyParser.ParseAssignments((Dictionary<string, object>)Json.Deserialize(AssignmentsReply)!);
    }
}
