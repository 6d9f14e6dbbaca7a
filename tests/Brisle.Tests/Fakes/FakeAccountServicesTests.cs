/*
 * Drives the fake account, assignment and user-data routes with real HTTP calls against a local
 * fake server. The constructor installs the canned answers, then the account services on a clock
 * that moves only when a test advances it, so expiry times can be checked exactly. Post sends a
 * JSON body and returns the status with the parsed reply; Create and Refresh build on it for the
 * account flow, and Error reduces a failed reply to its status and category. Assignment and
 * data-rights tests first script the fake through the accounts object, then compare the JSON it
 * returns.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brisle.Fakes;
using Microsoft.Extensions.Time.Testing;

namespace Brisle.Tests.Fakes;

public sealed class FakeAccountServicesTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 27, 10, 0, 0, TimeSpan.Zero);

    private readonly FakeMakerServices fake = FakeMakerServices.Start();
    private readonly HttpClient http = new(new SocketsHttpHandler { UseCookies = false });
    private readonly FakeTimeProvider clock = new(Start);
    private readonly FakeAccountServices accounts;

    public FakeAccountServicesTests()
    {
        // The standalone fake's own set-up, with the clock swapped for one the test steps.
        CannedAnswers.Install(fake);
        // The last route added wins a match, so installing after the canned answers puts this
        // instance, with its test clock, ahead of any canned route for the same path.
        accounts = new FakeAccountServices { Clock = clock }.Install(fake);
    }

    public void Dispose()
    {
        http.Dispose();
        fake.Dispose();
    }

    /// <summary>
    /// Blocks until the reply has been read, so a test runs as a plain sequence of requests. The
    /// reply must be a JSON object: an array fails the cast, and an empty body fails in the parser.
    /// </summary>
    private (int Status, JsonObject Body) Post(string path, string body)
    {
        using HttpResponseMessage response = http.Send(new HttpRequestMessage(HttpMethod.Post, fake.BaseUrl + path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        });
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return ((int)response.StatusCode, (JsonObject)JsonNode.Parse(text)!);
    }

    private JsonObject Create()
    {
        (int status, JsonObject body) = Post("wis/v2/app/5001/account/create", "{\"locale\":\"en_US\"}");
        Assert.Equal(200, status);
        return (JsonObject)body["data"]!;
    }

    /// <summary>
    /// Builds the refresh body from a creation reply. A null token or secret means the value from
    /// that reply, so a test overrides just the part it wants to get wrong; the id is taken from
    /// the reply in either case.
    /// </summary>
    private static string Refresh(JsonObject created, string? token = null, string? secret = null) =>
        new JsonObject
        {
            ["install_credentials"] = new JsonObject
            {
                ["id"] = (string)created["install_credentials"]!["id"]!,
                ["secret"] = secret ?? (string)created["install_credentials"]!["secret"]!,
            },
            ["token"] = token ?? (string)created["wis_token"]!["token"]!,
        }.ToJsonString();

    [Fact]
    public void EachCreationIsANewAccountWithItsOwnCredentialsAndAnExpiryFromTheClock()
    {
        JsonObject first = Create();
        clock.Advance(TimeSpan.FromMinutes(5));
        JsonObject second = Create();

        Assert.Equal("100001", (string)first["game_account"]!["player_id"]!);
        Assert.Equal("100002", (string)second["game_account"]!["player_id"]!);
        Assert.Equal(5001, (int)first["game_account"]!["app_id"]!);
        Assert.NotEqual((string)first["install_credentials"]!["secret"]!, (string)second["install_credentials"]!["secret"]!);
        Assert.NotEqual((string)first["wis_token"]!["token"]!, (string)second["wis_token"]!["token"]!);
        // The reply carries the expiry as a string of Unix seconds, so the expected value is
        // converted the same way: creation time plus the default lifetime.
        Assert.Equal((Start + FakeAccountServices.DefaultTokenLifetime).ToUnixTimeSeconds().ToString(), (string)first["wis_token"]!["expires_at"]!);
        // The second account was created after the clock moved five minutes, so its expiry is 300
        // seconds later than the first one's.
        Assert.Equal((Start.AddMinutes(5) + FakeAccountServices.DefaultTokenLifetime).ToUnixTimeSeconds().ToString(), (string)second["wis_token"]!["expires_at"]!);
    }

    [Fact]
    public void RefreshChecksCredentialsAndTokenAndReplacesTheToken()
    {
        JsonObject created = Create();
        clock.Advance(TimeSpan.FromHours(1));
        (int status, JsonObject body) = Post("wis/v2/app/5001/token/refresh", Refresh(created));
        Assert.Equal(200, status);
        string renewed = (string)body["data"]!["wis_token"]!["token"]!;
        Assert.NotEqual((string)created["wis_token"]!["token"]!, renewed);
        // The new lifetime counts from the moment of the refresh, one hour after Start, and not
        // from the creation.
        Assert.Equal((Start.AddHours(1) + FakeAccountServices.DefaultTokenLifetime).ToUnixTimeSeconds().ToString(), (string)body["data"]!["wis_token"]!["expires_at"]!);

        // The old token is spent once replaced.
        Assert.Equal((401, "wis.auth.codeInvalid"), Error(Post("wis/v2/app/5001/token/refresh", Refresh(created))));
        // The token is the valid renewed one, so the wrong secret alone causes this 401. The last
        // call below succeeds with the same token, which shows that a refused refresh does not
        // spend it.
        Assert.Equal((401, "wis.auth.malformed"), Error(Post("wis/v2/app/5001/token/refresh", Refresh(created, renewed, "wrong"))));
        Assert.Equal((400, "wis.request.malformed"), Error(Post("wis/v2/app/5001/token/refresh", "{\"token\":\"t\"}")));
        Assert.Equal(200, Post("wis/v2/app/5001/token/refresh", Refresh(created, renewed)).Status);
    }

    /// <summary>
    /// Reduces an error reply to its status and category after checking that the envelope repeats
    /// the HTTP status. The data check passes whether the property is absent or JSON null, as both
    /// read as null here.
    /// </summary>
    private static (int, string) Error((int Status, JsonObject Body) answer)
    {
        Assert.Equal(answer.Status, (int)answer.Body["http_code"]!);
        Assert.Null(answer.Body["data"]);
        return (answer.Status, (string)answer.Body["error_data"]!["category"]!);
    }

    [Fact]
    public void AssignmentsAnswerVariantsOrErrorsByName()
    {
        accounts.SetVariant("a", "on", new Dictionary<string, string> { ["enabled"] = "true" }, "payload");
        // Only a and b are scripted. The request also names c, which must get its own error entry
        // while the whole reply stays 200.
        accounts.SetAssignmentError("b", "VARIANT_NOT_FOUND", "none");
        (int status, JsonObject body) = Post("optimize/v3/assignments", "{\"assignments\":[{\"experiment\":\"a\"},{\"experiment\":\"b\"},{\"experiment\":\"c\"}]}");
        Assert.Equal(200, status);
        Assert.Equal(
            "[{\"experiment\":\"a\",\"variant\":\"on\",\"eventPayload\":\"payload\",\"variables\":{\"enabled\":\"true\"}}," +
            "{\"experiment\":\"b\",\"error\":{\"code\":\"VARIANT_NOT_FOUND\",\"message\":\"none\"}}," +
            "{\"experiment\":\"c\",\"error\":{\"code\":\"EXPERIMENT_DOES_NOT_EXIST\",\"message\":\"No experiment c\"}}]",
            body["data"]!.ToJsonString());
    }

    [Fact]
    public void TheStatusQueryAnswersPerAccountAndApp()
    {
        accounts.SetDataRightsStatus(42, "5001", "pending_delete", "gdpr");
        (int status, JsonObject body) = Post("userdata/getUserAttributesV2",
            "{\"appIds\":[\"5001\",\"7\"],\"userAttrs\":[\"gdpr_request_status.compliance_type\",\"gdpr_request_status.status\"],\"wids\":[\"42\",\"43\"]}");
        Assert.Equal(200, status);
        // Account 42 has a status for app 5001 alone. The other three pairs of account and app
        // still appear, as empty objects, so a caller finds an entry for each pair it asked about.
        Assert.Equal(
            "{\"42\":{\"5001\":{\"gdpr_request_status.compliance_type\":\"gdpr\",\"gdpr_request_status.status\":\"pending_delete\"},\"7\":{}},\"43\":{\"5001\":{},\"7\":{}}}",
            body.ToJsonString());
    }
}
