/*
 * Runs the common services package and the client decorator against the harness's fake server. The
 * first test follows the client from the package's creation to its disposal, and the second sends
 * a request through a decorator to see whose settings are used.
 */
using Brisle.Fakes;
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Net;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("KitStatics")]
public sealed class ServicesCommonPackageTests : IDisposable
{
    private readonly ServiceHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void ThePackageBuildsTheClientOverTheNetworkPackageAndDisposesIt()
    {
        var net = h.Net.Run(() => new NetPackage(h.Net.Client, h.Net.Dispatcher, h.Net.Settings, h.Status));
        var package = new ServicesCommonPackage(net, h.Settings);
        ServiceClientBase client = package.Client!;
        Assert.Same(h.Settings, client.Settings);

        package.Dispose();
        Assert.Null(package.Client);
        Assert.Null(package.Settings);
        // The client was taken before the disposal, so this shows that it was disposed itself and
        // not merely let go by the package.
        Assert.Null(client.Settings);
    }

    [Fact]
    public void TheDecoratorForwardsWithItsOwnSettings()
    {
        h.Fake.On("GET", "/d").Default(FakeAnswer.Json("{}"));
        var own = new ServicesSettings("decorated-app", h.Fake.BaseUrl, 10f, 512);
        var decorator = new ServiceClientDecorator(h.Client, own);

        ServiceClientResult<string> result = h.Call(_ => decorator.RequestString("d", WebMethod.Get));

        Assert.True(result.IsSuccessful);
        Assert.Equal("decorated-app", h.Fake.Requests[0].Header("app-id"));
        Assert.Same(h.Client.Settings, new ServiceClientDecorator(h.Client, null).Settings);
        // Without a client to forward to, the request ends in an error value instead of an
        // exception.
        Assert.Equal(TransportError.PreconditionFailed,
            Ended.ValueOf(new ServiceClientDecorator(null, own).RequestString("d", WebMethod.Get)).ErrorValue.ErrorType);
    }
}
