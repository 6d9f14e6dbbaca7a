using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brisle.Fakes;

/// <summary>
/// The compliance service's PIN route, POST "/compliance/v1/apps/{app}/players/{player}/pin": one PIN per
/// account and app, made at the first request and sent again while the body asks "send_current_if_exists"
/// (otherwise replaced), in the envelope {"http_code":200,"data":{"pin":…}}. Error replies and replies
/// without "pin" are scripted with <see cref="FailNext"/> and <see cref="OmitPinNext"/>, or on <see cref="Route"/>.
/// </summary>
public sealed class FakeComplianceServices
{
    public const string Prefix = "/compliance/v1/apps/";
    public const int PinLength = 6;

    private readonly object gate = new();
    private readonly Dictionary<(string App, string Player), string> pins = new();

    public FakeRoute Route { get; private set; } = null!;

    public FakeComplianceServices Install(FakeMakerServices fake)
    {
        Route = fake.OnPrefix("POST", Prefix).Respond(Answer);
        return this;
    }

    /// <summary>The PIN the account holds for the app, or null before its first request.</summary>
    public string? PinOf(string appId, long playerId)
    {
        lock (gate) return pins.GetValueOrDefault((appId, Decimal(playerId)));
    }

    /// <summary>The next <paramref name="times"/> requests get this error envelope.</summary>
    public FakeComplianceServices FailNext(int status, string message, int times = 1)
    {
        Route.FailNext(times, FakeAnswer.Envelope(status, null, FakeBodies.ErrorObject(status, message)));
        return this;
    }

    /// <summary>The next <paramref name="times"/> requests succeed with this "data" member, which carries no text "pin".</summary>
    public FakeComplianceServices OmitPinNext(string dataJson = "{}", int times = 1)
    {
        Route.Then(FakeAnswer.Envelope(200, dataJson), times);
        return this;
    }

    private FakeAnswer Answer(FakeRequest request)
    {
        string[] parts = request.Path[Prefix.Length..].Split('/');
        if (parts is not [var app, "players", var player, "pin"] || app.Length == 0
            || !long.TryParse(player, NumberStyles.None, CultureInfo.InvariantCulture, out long playerId))
            return FakeAnswer.Envelope(404, null, FakeBodies.ErrorObject(404, "no such compliance route"));

        bool sendCurrent;
        try
        {
            sendCurrent = JsonNode.Parse(request.BodyText ?? "") is JsonObject body
                && body["send_current_if_exists"] is JsonValue flag && flag.GetValueKind() == JsonValueKind.True;
        }
        catch (JsonException)
        {
            return FakeAnswer.Envelope(400, null, FakeBodies.ErrorObject(400, "malformed body"));
        }

        string pin;
        lock (gate)
        {
            var key = (app, Decimal(playerId));
            if (!sendCurrent || !pins.TryGetValue(key, out pin!))
            {
                pin = NewPin();
                pins[key] = pin;
            }
        }
        return FakeAnswer.Envelope(200, new JsonObject { ["pin"] = pin }.ToJsonString());
    }

    // Never one another account holds, so a test can tell whose PIN a client shows.
    private string NewPin()
    {
        string pin;
        do pin = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D" + PinLength, CultureInfo.InvariantCulture);
        while (pins.ContainsValue(pin));
        return pin;
    }

    private static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
}
