/*
 * Checks what a service client call sends by reading it back from two places. The recording proxy
 * holds the URL and the headers in the order the client set them, while the fake's request log
 * holds what arrived, raw body included. A test sets the client up through h.Run, then h.Call
 * starts a call and steps frames until it ends, so both records are filled before the assertions
 * read them. The KitStatics collection keeps xUnit from running these tests in parallel with
 * others in that collection.
 */
using System.Text;
using Brisle.Fakes;
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>What a call puts on the wire: headers in order, URL, body and its compression.</summary>
[Collection("KitStatics")]
public sealed class ServiceClientHeaderTests : IDisposable
{
    /// <summary>
    /// Matches, character for character, what the client writes for a dictionary with a = 1, so one
    /// expected text serves both the text and the dictionary form.
    /// </summary>
    private const string Body = "{\"a\":1}";
    private readonly ServiceHarness h = new();

    /// <summary>
    /// Answers whatever path a test calls with an empty JSON object, so the tests look at the
    /// request alone.
    /// </summary>
    public ServiceClientHeaderTests() => h.Fake.OnPrefix("*", "/").Default(FakeAnswer.Json("{}"));

    public void Dispose() => h.Dispose();

    private static KeyValuePair<string, string> H(string name, string value) => new(name, value);

    /// <summary>
    /// Reads the newest proxy, so a call that got as far as making one must come first; with no
    /// proxy the index throws.
    /// </summary>
    private List<KeyValuePair<string, string>> LastSetHeaders() => h.Proxies[^1].SetHeaders;

    /// <summary>
    /// Expected names leave out Content-Type, which the test puts in front. The internal rows show
    /// that internal authentication displaces the user's: neither a session on the client nor one
    /// passed with the call adds Authorization or network-id.
    /// </summary>
    public static TheoryData<string, string[]> Modes => new()
    {
        { "no session", new[] { "app-id" } },
        { "session without token", new[] { "app-id" } },
        { "user", new[] { "app-id", "Authorization", "network-id" } },
        { "user with app-load id", new[] { "app-id", "Wt-App-Load-Id", "Authorization", "network-id" } },
        { "override session", new[] { "app-id", "Authorization", "network-id" } },
        { "internal", new[] { "app-id", "auth-type" } },
        { "internal with secret and user session", new[] { "app-id", "auth-type", "app-secret" } },
        { "internal with override session", new[] { "app-id", "auth-type", "app-secret", "Wt-App-Load-Id" } },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void EachAuthenticationModeSendsItsHeadersInOrder(string mode, string[] expected)
    {
        const long loadId = 1234567890123L;
        h.Run(c =>
        {
            // "no session" and "override session" match no case on purpose: the client stays as
            // built, and the second gets its session with the call.
            switch (mode)
            {
                case "session without token": c.SetSession(h.Session(token: null)); break;
                case "user": c.SetSession(h.Session()); break;
                case "user with app-load id": c.SetSession(h.Session()); c.SetWtAppLoadId(loadId); break;
                case "internal": c.SetInternalAuth(); break;
                case "internal with secret and user session": c.SetSession(h.Session()); c.SetInternalAuth("s3cret"); break;
                case "internal with override session": c.SetInternalAuth("s3cret"); c.SetWtAppLoadId(loadId); break;
            }
        });
        // Matches both modes with "override" in their name. The different token and network (1
        // instead of 47) tell this session's headers from those of a session set on the client.
        ServiceSession? overrideSession = mode.Contains("override") ? h.Session("tok-override", Snid.Facebook) : null;

        // The two forms differ in leading slash and body type, yet must send the same body text.
        ServiceClientResult<string> result = h.Call(c => overrideSession == null
            ? c.RequestString("/x", WebMethod.Post, Body)
            : c.RequestString("x", WebMethod.Post, new Dictionary<string, object> { ["a"] = 1L }, overrideSession));

        Assert.True(result.IsSuccessful);
        var values = new Dictionary<string, string>
        {
            ["Content-Type"] = "application/json",
            ["app-id"] = ServiceHarness.AppId,
            ["auth-type"] = "app",
            ["app-secret"] = "s3cret",
            ["Wt-App-Load-Id"] = "1234567890123",
            ["Authorization"] = mode == "override session" ? "token tok-override" : "token tok-1",
            ["network-id"] = mode == "override session" ? "1" : "47",
        };
        // Order is checked at the proxy because the HTTP stack may move headers; the fake's copy
        // is then checked by name.
        Assert.Equal(new[] { "Content-Type" }.Concat(expected).Select(n => H(n, values[n])), LastSetHeaders());
        FakeRequest seen = Assert.Single(h.Fake.Requests);
        foreach (string name in expected) Assert.Equal(values[name], seen.Header(name));
        Assert.Equal(Body, seen.BodyText);
    }

    /// <summary>
    /// The plain call neither sends nor uses up the extras; the first session-aware call does both.
    /// An extra named like a standard header replaces its value in place, so app-id stays first,
    /// and x-one lands before Authorization.
    /// </summary>
    [Fact]
    public void ExtraHeadersGoWithTheNextSessionAwareCallOnly()
    {
        h.Run(c =>
        {
            c.SetSession(h.Session());
            c.SetAdditionnalHeaders(new Dictionary<string, string> { ["x-one"] = "1", ["app-id"] = "replaced" });
        });

        // The cast on null picks the text overload over the dictionary one.
        h.Call(c => c.SimpleRequestString("plain", WebMethod.Get, (string?)null, null, null));
        Assert.Empty(LastSetHeaders());
        h.Call(c => c.RequestString("first", WebMethod.Get));
        Assert.Equal(new[] { H("app-id", "replaced"), H("x-one", "1"), H("Authorization", "token tok-1"), H("network-id", "47") },
            LastSetHeaders());
        h.Call(c => c.RequestString("second", WebMethod.Get));
        Assert.Equal(new[] { "app-id", "Authorization", "network-id" }, LastSetHeaders().Select(p => p.Key));
        Assert.Equal(ServiceHarness.AppId, LastSetHeaders()[0].Value);
    }

    /// <summary>
    /// Extras are spent even when the call fails before a request exists, so they cannot leak into
    /// a later, unrelated call.
    /// </summary>
    [Fact]
    public void ACallWhoseParametersCannotBeWrittenDropsTheExtras()
    {
        h.Run(c => c.SetAdditionnalHeaders(new Dictionary<string, string> { ["x-one"] = "1" }));
        ServiceClientResult<string> failed = h.Call(c => c.RequestString("x", WebMethod.Post,
            new Dictionary<string, object> { ["bad"] = new Unwritable() }));
        Assert.Equal(TransportError.CouldNotSerializeRequest, failed.ErrorValue.ErrorType);
        Assert.Empty(h.Fake.Requests);

        h.Call(c => c.RequestString("x", WebMethod.Get));
        Assert.Equal(new[] { "app-id" }, LastSetHeaders().Select(p => p.Key));
    }

    /// <summary>
    /// One slash goes and no more: "//a" becomes the base plus "/a". An empty path is accepted and
    /// gives the bare base URL, unlike a null path, which is refused.
    /// </summary>
    [Theory]
    [InlineData("/a/b?q=1", "a/b?q=1")]
    [InlineData("a/b", "a/b")]
    [InlineData("/", "")]
    [InlineData("", "")]
    [InlineData("//a", "/a")]
    public void TheUrlIsTheBaseFollowedByThePathLessOneLeadingSlash(string path, string expected)
    {
        h.Call(c => c.RequestString(path, WebMethod.Get));
        Assert.Equal(h.Fake.BaseUrl + expected, h.Proxies[^1].Url);
        Assert.Single(h.Fake.Requests);
    }

    /// <summary>
    /// 511 and 512 sit on either side of the minimum length. The random rows reach it but stay
    /// plain, because gzip would not shorten them.
    /// </summary>
    public static TheoryData<string, int, bool> Bodies => new()
    {
        // body kind, bytes, sent compressed
        { "repetitive", 511, false },
        { "repetitive", 512, true },
        { "repetitive", 100_000, true },
        { "random", 512, false },
        { "random", 4096, false },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void BodiesFromTheThresholdOnAreGzippedWhenThatMakesThemShorter(string kind, int bytes, bool compressed)
    {
        string text = kind == "repetitive" ? new string('a', bytes) : RandomText(bytes);
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(text));

        h.Call(c => c.RequestString("x", WebMethod.Post, text));

        FakeRequest seen = Assert.Single(h.Fake.Requests);
        Assert.Equal(compressed ? "gzip" : null, seen.Header("Content-Encoding"));
        // Body is the length as received and BodyText the decoded text, so this pair shows that
        // the bytes shrank exactly when expected and still give back the same text.
        Assert.Equal(compressed, seen.Body.Length < bytes);
        Assert.Equal(text, seen.BodyText);
        List<KeyValuePair<string, string>> set = LastSetHeaders();
        Assert.Equal("Content-Type", set[0].Key);
        if (compressed) Assert.Equal(H("Content-Encoding", "gzip"), set[^1]);
    }

    [Fact]
    public void ARequestWithoutBodyCarriesNoContentType()
    {
        h.Call(c => c.RequestString("x", WebMethod.Get));
        Assert.DoesNotContain(LastSetHeaders(), p => p.Key == "Content-Type");
        Assert.Null(h.Fake.Requests[0].Header("Content-Type"));
    }

    /// <summary>Characters spread over the two-byte range of UTF-8, too varied for gzip to win on.</summary>
    private static string RandomText(int bytes)
    {
        // The fixed seed repeats the same text. Characters from 0x80 to 0x7FF take two bytes each,
        // so for 512 the loop goes on from 510 and ends at 512 exactly.
        var random = new Random(7);
        var text = new StringBuilder();
        while (Encoding.UTF8.GetByteCount(text.ToString()) < bytes - 1) text.Append((char)random.Next(0x80, 0x800));
        // An odd size leaves one byte over, which a single ASCII character fills: for 511 the loop
        // stops at 510.
        if (Encoding.UTF8.GetByteCount(text.ToString()) < bytes) text.Append((char)random.Next(0x21, 0x7f));
        return text.ToString();
    }

    /// <summary>A value the JSON writer cannot write: its text throws.</summary>
    internal sealed class Unwritable
    {
        /// <summary>
        /// The exception must come back to the caller as a serialization error in the result, not
        /// escape from the call.
        /// </summary>
        public override string ToString() => throw new InvalidOperationException("no text");
    }
}
