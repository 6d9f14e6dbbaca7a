/*
 * Checks where the service stack gets its settings: an endpoint put in the context wins over the
 * build's address, while the app id follows the build type alone. Each row has its own thread,
 * because building the stack marks the thread for good.
 */
using Brisle.Build;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Web;

namespace Brisle.Tests.game.operations.Login;

public class OperationServicesTests
{
    [Theory]
    [InlineData(null, BuildType.PRODUCTION, BuildSettings.DummyServiceBaseUrl, BuildSettings.DummyAppId)]
    [InlineData("http://127.0.0.1:5123/", BuildType.PRODUCTION, "http://127.0.0.1:5123/", BuildSettings.DummyAppId)]
    [InlineData(null, BuildType.DEBUG, BuildSettings.DummyServiceBaseUrl, BuildSettings.DummyAppIdDev)]
    public void TheStackTakesTheAddressGivenAtStartElseTheBuildsAndTheAppIdOfTheBuildType(string? given, BuildType type, string url, string appId)
    {
        OwnThread.Run(() =>
        {
            using var h = new GameTestHost();
            _ = new Scene(h.Context, h.Clock);
            // Endpoint and build type both come before the first read of Instance, since the
            // stack's settings are taken from them.
            if (given != null) h.Context.Set(new ServiceEndpoint(given));
            BuildInfo.OverrideConfiguration(type);
            OperationServices stack = OperationServices.Instance;
            Assert.Same(stack, OperationServices.Instance);
            Assert.Equal(url, stack.ServicesSettings.WelkorServiceUrl);
            Assert.Equal(appId, stack.ServicesSettings.WelkorAppId);
            Assert.Equal(TimeSpan.FromSeconds(10), stack.ServicesSettings.ServiceTimeoutTimeSpan);
            Assert.Equal(512u, stack.ServicesSettings.MinimumCompressionLength);
            // The client is kept between reads; a new one each time would lose the login's
            // session.
            Assert.Same(stack.ServicesCommon.Client, stack.ServicesCommon.Client);
            Assert.NotNull(stack.TosPpManager);
        });
    }
}
