/*
 * Checks the fake PIN route over HTTP: a PIN belongs to a pair of app and player, is sent again or
 * replaced as the request body says, and can be preceded by scripted failures. Pin posts to the
 * route, insists on a 200 in both the status line and the envelope, and returns the PIN. Tests
 * compare that value with PinOf, which reads the fake's own record. Tests that need scripting or
 * PinOf install their own FakeComplianceServices on the server before the first request.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brisle.Fakes;

namespace Brisle.Tests.Fakes;

public sealed class FakeComplianceServicesTests : IDisposable
{
    private const string SendCurrent = "{\"send_current_if_exists\":true}";

    private readonly FakeMakerServices fake = FakeMakerServices.Start();
    private readonly HttpClient http = new(new SocketsHttpHandler { UseCookies = false });

    public void Dispose()
    {
        http.Dispose();
        fake.Dispose();
    }

    private (int Status, JsonObject Body) Post(string path, string body)
    {
        using HttpResponseMessage response = http.Send(new HttpRequestMessage(HttpMethod.Post, fake.BaseUrl + path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        });
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return ((int)response.StatusCode, (JsonObject)JsonNode.Parse(text)!);
    }

    private static string PinPath(string app, string player) => $"compliance/v1/apps/{app}/players/{player}/pin";

    /// <summary>
    /// Works only for replies that carry a string PIN. Tests of scripted replies call Post
    /// directly, because a 503 fails the status check and a reply without a PIN cannot be read
    /// here.
    /// </summary>
    private string Pin(string app, string player, string body = SendCurrent)
    {
        (int status, JsonObject reply) = Post(PinPath(app, player), body);
        Assert.Equal(200, status);
        Assert.Equal(200, (int)reply["http_code"]!);
        return (string)reply["data"]!["pin"]!;
    }

    [Fact]
    public void EachAccountHasItsOwnPinSentAgainWhenAskedAndReplacedOtherwise()
    {
        // The standalone fake's own set-up serves the route.
        CannedAnswers.Install(fake);
        var compliance = new FakeComplianceServices().Install(fake);

        string first = Pin("5001", "100001");
        Assert.Matches("^[0-9]{6}$", first);
        Assert.Equal(first, Pin("5001", "100001"));
        Assert.Equal(first, compliance.PinOf("5001", 100001));

        string other = Pin("5001", "100002");
        Assert.NotEqual(first, other);
        // The same player number under another app is a different account, so the app is part of
        // the key.
        Assert.NotEqual(first, Pin("7", "100001"));

        // With the flag false the route makes a new PIN even though one exists, and the new one
        // takes its place in the record.
        string replaced = Pin("5001", "100001", "{\"send_current_if_exists\":false}");
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, compliance.PinOf("5001", 100001));
        // Replacing one player's PIN must leave the other player's untouched.
        Assert.Equal(other, compliance.PinOf("5001", 100002));
    }

    [Fact]
    public void TheStandaloneFakeAnswersAPin()
    {
        CannedAnswers.Install(fake);
        Assert.Matches("^[0-9]{6}$", Pin("5001", "100001"));
    }

    [Fact]
    public void ScriptedErrorsAndRepliesWithoutPinComeFirstThenPinsAgain()
    {
        var compliance = new FakeComplianceServices().Install(fake);
        // Scripted replies queue up in call order and are used once each: first the 503, then an
        // empty data object, then a data object whose pin is a number instead of a string.
        compliance.FailNext(503, "unavailable").OmitPinNext().OmitPinNext("{\"pin\":1234}");

        (int status, JsonObject body) = Post(PinPath("5001", "42"), SendCurrent);
        Assert.Equal(503, status);
        Assert.Equal("{\"http_code\":503,\"error_data\":{\"code\":503,\"message\":\"unavailable\"}}", body.ToJsonString());
        Assert.Equal((200, "{\"http_code\":200,\"data\":{}}"), Text(Post(PinPath("5001", "42"), SendCurrent)));
        Assert.Equal((200, "{\"http_code\":200,\"data\":{\"pin\":1234}}"), Text(Post(PinPath("5001", "42"), SendCurrent)));
        // None of the three scripted replies creates a PIN in the record, not even the one that
        // sent 1234.
        Assert.Null(compliance.PinOf("5001", 42));
        // Arguments are evaluated left to right, so the request creates the PIN before PinOf reads
        // it. Swapping them would read null.
        Assert.Equal(Pin("5001", "42"), compliance.PinOf("5001", 42));
        // Scripted replies count as hits too: one 503, two without a usable PIN and one normal
        // reply make 4.
        Assert.Equal(4, compliance.Route.Hits);
    }

    private static (int, string) Text((int Status, JsonObject Body) answer) => (answer.Status, answer.Body.ToJsonString());

    /// <summary>
    /// The cases are a player that is not a number, a path without the final pin segment, and a
    /// body that is not JSON. The first two give 404, the last 400.
    /// </summary>
    [Theory]
    [InlineData("compliance/v1/apps/5001/players/abc/pin", SendCurrent, 404)]
    [InlineData("compliance/v1/apps/5001/players/42", SendCurrent, 404)]
    [InlineData("compliance/v1/apps/5001/players/42/pin", "{not json", 400)]
    public void MalformedRequestsGetAnErrorEnvelope(string path, string body, int expected)
    {
        new FakeComplianceServices().Install(fake);
        (int status, JsonObject reply) = Post(path, body);
        Assert.Equal(expected, status);
        Assert.Equal(expected, (int)reply["http_code"]!);
        Assert.Null(reply["data"]);
    }
}
