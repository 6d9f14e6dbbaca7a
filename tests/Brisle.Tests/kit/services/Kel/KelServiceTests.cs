/*
 * Runs the Kel service on a RecordingServiceClient, so no request leaves the process, and checks
 * what is sent, logged and returned. Client scripts one answer from a body, a status and headers;
 * Ask wraps that client in a new KelPackage, calls Assignments and unwraps the ended task with
 * Done. Because part of the state is static, the class sits in the KitStatics collection, whose
 * tests xUnit doesn't run in parallel with one another.
 */
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Kel;

namespace Brisle.Tests.Kit.Services.Kel;

/// <summary>The game's logger and the shared digest are statics.</summary>
[Collection("KitStatics")]
public sealed class KelServiceTests : IDisposable
{
    private static readonly ServicesSettings Settings = new("5001", "http://127.0.0.1:1/", 10, 512);
    private static readonly string[] Experiments = { "a", "b" };

    /// <summary>
    /// xUnit builds a new instance for each test, so the lines of one test don't show up in the
    /// next; Dispose ends the capture.
    /// </summary>
    private readonly KelLogCapture capture = new();

    public void Dispose() => capture.Dispose();

    private static RecordingServiceClient Client(string text, int status = 200, params (string, string)[] headers)
    {
        var session = new ServiceSession(null, new Wid(42), Snid.WisGameAccount, new Snuid("42"), null);
        var client = new RecordingServiceClient(Settings, session);
        Dictionary<string, string> headerMap = headers.ToDictionary(h => h.Item1, h => h.Item2);
        // A status from 200 to 299 gives a successful result. Any other gives an error result that
        // still carries the response, since the service has to read ERROR-CATEGORY and
        // ERROR-MESSAGE from its headers.
        client.Answer = _ => Task.FromResult(status is >= 200 and < 300
            ? new ServiceClientResult<string>(text, null, new BasicWebResponse(status, text, null, headerMap))
            : new ServiceClientResult<string>(TransportError.Unknown, null, new BasicWebResponse(status, text, null, headerMap), "http " + status, null, null, false));
        return client;
    }

    /// <summary>
    /// Each call makes its own package, so whatever recognises a repeated reply must outlive the
    /// package. Done works here because the scripted answers are tasks that have already ended.
    /// </summary>
    private static AssignmentsResult Ask(RecordingServiceClient client, Wid? user = null) =>
        new KelPackage(new ClientPackage(client, Settings)).Service!.Assignments(Experiments, new Dictionary<string, string>(), user).Done();

    [Fact]
    public void RepliesAreLoggedBeforeParsingAcrossPackages()
    {
        // Five calls leave four lines: the repeated reply is logged as a short note, and the
        // Brisle_DailyChallenge_Lists reply leaves no line.
        const string reply = "{\"data\":[{\"experiment\":\"a\",\"variant\":\"on\",\"variables\":{}}]}";
        const string changed = "{\"data\":[{\"experiment\":\"a\",\"variant\":\"off\",\"variables\":{}}]}";
        Assert.True(Ask(Client(reply)).IsSuccessful);
        Assert.True(Ask(Client(reply)).IsSuccessful);
        Assert.True(Ask(Client("{\"data\":[{\"experiment\":\"Brisle_DailyChallenge_Lists\",\"variant\":\"x\",\"variables\":{}}]}")).IsSuccessful);
        // This entry has just an experiment, so the call throws; its text is still among the
        // expected lines, which proves that logging comes before parsing.
        Assert.ThrowsAny<Exception>(() => Ask(Client("{\"data\":[{\"experiment\":\"a\"}],\"v\":2}")));
        Assert.True(Ask(Client(changed)).IsSuccessful);
        Assert.Equal(new[]
        {
            "Kel Results: " + reply,
            "Kel Results: Same as Previous Result",
            "Kel Results: {\"data\":[{\"experiment\":\"a\"}],\"v\":2}",
            "Kel Results: " + changed,
        }, capture.Lines);
    }

    [Fact]
    public void TheSessionsAccountIsAskedForWhenNoUserIsGiven()
    {
        RecordingServiceClient client = Client("{\"data\":[]}");
        AssignmentsResult result = Ask(client);
        Assert.True(result.IsSuccessful);
        Assert.Empty(result.Assignments!);
        RecordedCall call = Assert.Single(client.Calls);
        Assert.Equal(("session", WebMethod.Post, "optimize/v3/assignments"), (call.Kind, call.Method, call.Uri));
        // The wid 42 comes from the session built in Client, and the short overload fills in
        // production and false for the last two settings.
        Assert.Contains("\"wid\":\"42\",\"assignments\":[{\"experiment\":\"a\"},{\"experiment\":\"b\"}],\"environment\":\"production\",\"includeGamewideExperiments\":false", call.Body);
    }

    /// <summary>
    /// An explicit wid needs internal authentication and a missing one needs user authentication.
    /// The first two rows each grant the wrong kind, and the third grants neither.
    /// </summary>
    [Theory]
    [InlineData(true, false, 7L)]
    [InlineData(false, true, null)]
    [InlineData(false, false, null)]
    public void FailedChecksEndAsInternalErrorAndSendNothing(bool user, bool @internal, long? wid)
    {
        RecordingServiceClient client = Client("{\"data\":[]}");
        client.User = user;
        client.Internal = @internal;
        AssignmentsResult result = Ask(client, wid.HasValue ? new Wid(wid.Value) : null);
        Assert.Equal(KelServiceError.InternalError, result.ErrorValue);
        Assert.False(string.IsNullOrEmpty(result.ErrorInfo!.Message));
        Assert.Empty(client.Calls);
        // In the first row the user check would pass here, as no wid is given, so it is the null
        // experiment list that ends as InternalError.
        Assert.Equal(KelServiceError.InternalError, new KelPackage(new ClientPackage(client, Settings)).Service!.Assignments(null, null, null).Done().ErrorValue);
    }

    [Theory]
    // The first key the header text contains wins, even where a longer code would fit better.
    [InlineData("INVALID_PAYLOAD_ASSIGN_MULTI", "m", KelServiceError.InvalidPayloadAssign, "m")]
    [InlineData("WID_NOT_FOUND", "no wid", KelServiceError.WidNotFound, "no wid")]
    [InlineData("something", "UNKNOWN thing", KelServiceError.Unknown, "UNKNOWN thing")]
    [InlineData("x.y", "z", KelServiceError.Unknown, "z")]
    [InlineData(null, null, KelServiceError.ImplementationError, null)]
    public void ErrorHeadersAreSearchedWithTheServiceTable(string? category, string? message, KelServiceError expected, string? expectedMessage)
    {
        // A null leaves its header out altogether, so the last row is a 400 with no error headers,
        // which maps to ImplementationError.
        var headers = new List<(string, string)>();
        if (category != null) headers.Add(("ERROR-CATEGORY", category));
        if (message != null) headers.Add(("ERROR-MESSAGE", message));
        AssignmentsResult result = Ask(Client("", 400, headers.ToArray()));
        Assert.Equal(expected, result.ErrorValue);
        if (expectedMessage != null) Assert.Equal(expectedMessage, result.ErrorInfo!.Message);
    }

    [Fact]
    public void AnErrorObjectInTheReplyIsAnErrorOfTheWholeRequest()
    {
        // The status is 200, so the error comes from the body alone; such a reply isn't logged.
        AssignmentsResult result = Ask(Client("{\"error\":{\"code\":\"CLIENT_TIMEOUT\",\"message\":\"slow\"}}"));
        Assert.Equal((KelServiceError.ClientTimeout, "slow"), (result.ErrorValue, result.ErrorInfo!.Message));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void AFaultedRequestFaultsTheResultAndADisposedPackageHasNoService()
    {
        RecordingServiceClient client = Client("{}");
        // The exception isn't turned into an error value. Done rethrows it unwrapped, which
        // Assert.Throws needs because it matches the exact type and would reject an
        // AggregateException.
        client.Answer = _ => Task.FromException<ServiceClientResult<string>>(new IOException("gone"));
        var package = new KelPackage(new ClientPackage(client, Settings));
        Assert.Throws<IOException>(() => package.Service!.Assignments(Experiments, null, null).Done());
        package.Dispose();
        Assert.Null(package.Service);
    }
}
