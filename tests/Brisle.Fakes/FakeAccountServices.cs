/*
 * Answers account, experiment and user-data requests from state held in memory. Install adds the
 * routes to a FakeMakerServices; AnswerIdentity splits the account path into app id and action,
 * while the other two handlers take what is asked for from the JSON body. The Set methods fill the
 * experiments and data-rights tables that those handlers read, and accounts come from Create and
 * change in Refresh. A single lock guards all of this state, so a test may change it while
 * requests are being answered.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brisle.Fakes;

/// <summary>
/// Stateful canned answers of the account, experiment and user-data services: accounts made at each
/// creation, tokens checked and replaced at each refresh, variants and errors by experiment name, and the
/// data-rights status per account and app. Token times come from <see cref="Clock"/>.
/// </summary>
public sealed class FakeAccountServices
{
    public static readonly TimeSpan DefaultTokenLifetime = TimeSpan.FromHours(2);
    public const long FirstPlayerId = 100001;
    public const string StatusAttribute = "gdpr_request_status.status";
    public const string ComplianceTypeAttribute = "gdpr_request_status.compliance_type";
    /// <summary>The network number of a game account, under which a new account's own login is listed.</summary>
    public const int GameAccountNetwork = 47;

    private const string IdentityPrefix = "/wis/v2/app/";

    private readonly object gate = new();
    private readonly List<FakeAccount> accounts = new();
    /// <summary>
    /// Holds the complete answer entry by exact, case-sensitive name. Variants and errors share the
    /// table, so the later Set call for a name replaces the earlier one.
    /// </summary>
    private readonly Dictionary<string, JsonObject> experiments = new(StringComparer.Ordinal);
    /// <summary>
    /// The wid is kept as invariant decimal text, the form in which it is compared with the ids of
    /// a request.
    /// </summary>
    private readonly Dictionary<(string Wid, string App), (string Status, string? ComplianceType)> dataRights = new();
    private long nextPlayerId = FirstPlayerId;

    /// <summary>
    /// Read at each creation and refresh, so a change affects only tokens made afterwards.
    /// </summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    public TimeSpan TokenLifetime { get; set; } = DefaultTokenLifetime;

    /// <summary>
    /// A copy taken under the lock. Refresh puts a new record in the list, so a copy taken earlier
    /// keeps the old token.
    /// </summary>
    public IReadOnlyList<FakeAccount> Accounts { get { lock (gate) return accounts.ToArray(); } }

    /// <summary>Adds the routes to <paramref name="fake"/>; routes added later still win over these.</summary>
    public FakeAccountServices Install(FakeMakerServices fake)
    {
        // A prefix route, because the app id stands in the middle of the path.
        fake.OnPrefix("POST", IdentityPrefix).Respond(AnswerIdentity);
        fake.On("POST", "optimize/v3/assignments").Respond(Assignments);
        fake.On("POST", "userdata/getUserAttributesV2").Respond(UserAttributes);
        return this;
    }

    public void SetVariant(string experiment, string variant, IReadOnlyDictionary<string, string>? variables = null, string? eventPayload = null)
    {
        var entry = new JsonObject { ["experiment"] = experiment, ["variant"] = variant };
        if (eventPayload != null) entry["eventPayload"] = eventPayload;
        // The variables object is present even when empty, whereas eventPayload is left out when
        // null.
        var vars = new JsonObject();
        foreach (KeyValuePair<string, string> pair in variables ?? new Dictionary<string, string>()) vars[pair.Key] = pair.Value;
        entry["variables"] = vars;
        lock (gate) experiments[experiment] = entry;
    }

    public void SetAssignmentError(string experiment, string code, string message)
    {
        var entry = new JsonObject { ["experiment"] = experiment, ["error"] = new JsonObject { ["code"] = code, ["message"] = message } };
        lock (gate) experiments[experiment] = entry;
    }

    public void SetDataRightsStatus(long wid, string appId, string status, string? complianceType)
    {
        lock (gate) dataRights[(wid.ToString(CultureInfo.InvariantCulture), appId)] = (status, complianceType);
    }

    /// <summary>The answer of the account routes (creation and refresh), for a test that puts faults over them.</summary>
    public FakeAnswer AnswerIdentity(FakeRequest request)
    {
        // The path must start with IdentityPrefix. For "/wis/v2/app/12/token/refresh" the rest is
        // "12/token/refresh", the slash is at 2, the app id is "12" and the switch sees
        // "/token/refresh".
        string rest = request.Path[IdentityPrefix.Length..];
        int slash = rest.IndexOf('/');
        // Covers both a missing action (-1) and an empty app id (0).
        if (slash <= 0) return FakeAnswer.Text("no route for " + request, 404);
        string appId = rest[..slash];
        return rest[slash..] switch
        {
            "/account/create" => Create(appId),
            "/token/refresh" => Refresh(appId, request),
            _ => FakeAnswer.Text("no route for " + request, 404),
        };
    }

    private FakeAnswer Create(string appId)
    {
        var account = new FakeAccount(0, NewSecret(), NewSecret(), Clock.GetUtcNow(), Clock.GetUtcNow() + TokenLifetime);
        lock (gate)
        {
            // The id stays 0 until here; taking it and adding the account under one lock keeps ids
            // unique and the list in id order, from 100001 on.
            account = account with { PlayerId = nextPlayerId++ };
            accounts.Add(account);
        }
        var data = new JsonObject
        {
            ["install_credentials"] = new JsonObject { ["id"] = Decimal(account.PlayerId), ["secret"] = account.InstallSecret },
            ["game_account"] = GameAccount(appId, account),
            ["wis_token"] = Token(account),
        };
        return FakeAnswer.Envelope(200, data.ToJsonString());
    }

    private FakeAnswer Refresh(string appId, FakeRequest request)
    {
        JsonObject? body = ParseObject(request.BodyText);
        string? id = Text(body?["install_credentials"] as JsonObject, "id");
        string? secret = Text(body?["install_credentials"] as JsonObject, "secret");
        string? token = Text(body, "token");
        // A missing secret is not refused here: it stays null, differs from the stored one and
        // gets the 401 below.
        if (body == null || id == null || token == null) return IdentityError(400, "wis.request.malformed", "Malformed refresh request.");
        FakeAccount renewed;
        lock (gate)
        {
            int index = accounts.FindIndex(a => Decimal(a.PlayerId) == id);
            if (index < 0) return IdentityError(404, "wis.account.accountNotFound", "No such account.");
            FakeAccount account = accounts[index];
            if (account.InstallSecret != secret) return IdentityError(401, "wis.auth.malformed", "Install credentials do not match.");
            // Only the text is compared; ExpiresAt plays no part, so an expired token can still be
            // exchanged.
            if (account.Token != token) return IdentityError(401, "wis.auth.codeInvalid", "Token does not match.");
            // Check and replacement share one lock, so of two refreshes sent with the same token
            // only the first succeeds. The player id and install secret stay as they were.
            renewed = account with { Token = NewSecret(), IssuedAt = Clock.GetUtcNow(), ExpiresAt = Clock.GetUtcNow() + TokenLifetime };
            accounts[index] = renewed;
        }
        var data = new JsonObject { ["game_account"] = GameAccount(appId, renewed), ["wis_token"] = Token(renewed) };
        return FakeAnswer.Envelope(200, data.ToJsonString());
    }

    private FakeAnswer Assignments(FakeRequest request)
    {
        JsonObject? body = ParseObject(request.BodyText);
        // A missing body, invalid JSON and a member that is not an array all end here; an empty
        // array gets an empty data list.
        if (body?["assignments"] is not JsonArray asked) return FakeAnswer.Error(400, "invalid_payload_assign", "INVALID_PAYLOAD_ASSIGN");
        var data = new JsonArray();
        lock (gate)
        {
            foreach (JsonNode? item in asked)
            {
                string? name = Text(item as JsonObject, "experiment");
                // Items without a text name are skipped, so the answer can hold fewer entries than
                // were asked for.
                if (name == null) continue;
                // The stored entry is cloned because a JsonNode can have only one parent; adding
                // it directly would throw the second time it was asked for. An unknown name gets
                // an error entry of its own and the other names are still answered.
                data.Add(experiments.TryGetValue(name, out JsonObject? entry)
                    ? entry.DeepClone()
                    : new JsonObject { ["experiment"] = name, ["error"] = new JsonObject { ["code"] = "EXPERIMENT_DOES_NOT_EXIST", ["message"] = "No experiment " + name } });
            }
        }
        return FakeAnswer.Json(new JsonObject { ["data"] = data }.ToJsonString());
    }

    private FakeAnswer UserAttributes(FakeRequest request)
    {
        JsonObject? body = ParseObject(request.BodyText);
        if (body?["appIds"] is not JsonArray apps || body["userAttrs"] is not JsonArray attrs || body["wids"] is not JsonArray wids)
            return FakeAnswer.Error(400, "request.malformed", "appIds, userAttrs and wids are required");
        var reply = new JsonObject();
        lock (gate)
        {
            // ToString gives the same text for 100001 and "100001", so ids match in either form;
            // null items are dropped.
            foreach (string wid in wids.Select(w => w?.ToString()).OfType<string>())
            {
                var perApp = new JsonObject();
                foreach (string app in apps.Select(a => a?.ToString()).OfType<string>())
                {
                    var values = new JsonObject();
                    // An account and app without a stored status still appear in the reply, with
                    // an empty object.
                    if (dataRights.TryGetValue((wid, app), out var stored))
                    {
                        foreach (string attr in attrs.Select(a => a?.ToString()).OfType<string>())
                        {
                            // Other attribute names are left out of the answer, as is the
                            // compliance type when it was stored as null.
                            if (attr == StatusAttribute) values[attr] = stored.Status;
                            else if (attr == ComplianceTypeAttribute && stored.ComplianceType != null) values[attr] = stored.ComplianceType;
                        }
                    }
                    perApp[app] = values;
                }
                // Assigning by key lets a repeated wid overwrite its entry, where Add would throw.
                reply[wid] = perApp;
            }
        }
        return FakeAnswer.Json(reply.ToJsonString());
    }

    /// <summary>
    /// An app id that is not an integer is reported as 0. The account's one login has the player id
    /// as its wid.
    /// </summary>
    private static JsonObject GameAccount(string appId, FakeAccount account) => new()
    {
        ["app_id"] = int.TryParse(appId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int app) ? app : 0,
        ["player_id"] = Decimal(account.PlayerId),
        ["active"] = true,
        ["logins"] = new JsonArray(new JsonObject { ["sn_id"] = GameAccountNetwork, ["wid"] = Decimal(account.PlayerId) }),
    };

    /// <summary>
    /// Times are sent as text in whole Unix seconds, so fractions of a second are lost.
    /// </summary>
    private static JsonObject Token(FakeAccount account) => new()
    {
        ["token"] = account.Token,
        ["issued_at"] = Decimal(account.IssuedAt.ToUnixTimeSeconds()),
        ["expires_at"] = Decimal(account.ExpiresAt.ToUnixTimeSeconds()),
        ["auth_context"] = new JsonArray(),
    };

    private static FakeAnswer IdentityError(int status, string category, string message) =>
        FakeAnswer.Envelope(status, null, new JsonObject { ["code"] = status, ["category"] = category, ["message"] = message }.ToJsonString());

    /// <summary>
    /// Gives null for no text, invalid JSON and valid JSON that is not an object, such as "[1]", so
    /// callers need only one check.
    /// </summary>
    private static JsonObject? ParseObject(string? text)
    {
        if (text == null) return null;
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null when the object or key is missing or the value is not a string: an id sent as the
    /// number 100001 makes a refresh malformed, while "100001" is accepted.
    /// </summary>
    private static string? Text(JsonObject? obj, string key) =>
        obj?[key] is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    private static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// 16 random bytes become 32 lowercase hex digits.
    /// </summary>
    private static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
