/*
 * Checks the curl command line that CurlCall prints for a request, mainly that credentials do not
 * show up in it.
 */
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services.Common;

[Collection("KitStatics")]
public sealed class CurlCallTests : IDisposable
{
    private readonly SteppedEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The app-id stays readable while Authorization and app-secret become ***. The body is printed
    /// with its quotes escaped for "track/x" but replaced whole for "wis/token". A null body drops
    /// both -d and the Content-Type header.
    /// </summary>
    [Theory]
    [InlineData("track/x", "{\"a\":\"b\"}", "curl -i -X POST -H 'Content-Type:application/json' -H 'app-id:app' -H 'Authorization:***' -H 'app-secret:***' -d \"{\\\"a\\\":\\\"b\\\"}\" https://maker.test/track/x")]
    [InlineData("wis/token", "{\"password\":\"p\"}", "curl -i -X POST -H 'Content-Type:application/json' -H 'app-id:app' -H 'Authorization:***' -H 'app-secret:***' -d \"[redacted]\" https://maker.test/wis/token")]
    [InlineData("track/x", null, "curl -i -X POST -H 'app-id:app' -H 'Authorization:***' -H 'app-secret:***' https://maker.test/track/x")]
    public void TheCommandLineMasksCredentialsAndIdentityBodies(string path, string? json, string expected)
    {
        // The dispatcher is created through engine.Run so that it is made on the engine's main
        // thread.
        var client = new ServiceClient(new WebClient(new NetSettings(), engine.Run(() => new MainThreadDispatcher())),
            new ServicesSettings("app", "https://maker.test/", 10f, 512));
        var headers = new Dictionary<string, string> { ["app-id"] = "app", ["Authorization"] = "token secret-token", ["app-secret"] = "s" };
        WebRequestBase request = client.CreateRequest(path, WebMethod.Post, json, headers, client.Settings!)!;

        string text = new ServiceClient.CurlCall(request, json).ToString();

        Assert.Equal(expected, text);
        // Guards the token's value separately, so a changed expected text cannot let it through.
        Assert.DoesNotContain("secret-token", text);
    }
}
