/*
 * Checks the simulated native device-info class, which offers some values by direct call and
 * others through reply objects that must be released. Each test gets an instance for a host
 * context with its own temporary directory and manual clock. SetAnswer scripts the outcome for a
 * key, CallReply returns it or throws, and LiveObjects shows whether replies were disposed.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Android;

public sealed class NativeDeviceInfoClassTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-native-" + Guid.NewGuid().ToString("N"));
    private readonly NativeDeviceInfoClass native;

    public NativeDeviceInfoClassTests()
    {
        native = NativeDeviceInfoClass.Of(new HostContext(dir, new ManualClock()));
    }

    public void Dispose()
    {
        // A missing directory also raises an IOException, so clean-up passes when nothing was ever
        // written there.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("Welkor_Core_Platform_LocaleCode", true)]
    [InlineData("Welkor_Core_Platform_CarrierName", false)]
    [InlineData("Welkor_Core_Platform_Nothing", false)]
    public void DirectCallsExistOnlyForTheirKeys(string key, bool direct)
    {
        if (direct) Assert.NotNull(native.CallDirect(key));
        else Assert.Throws<NativeBridgeException>(() => native.CallDirect(key));
    }

    [Fact]
    public void RepliesCarryTheirValueFieldAndExceptionString()
    {
        // A failure can still carry a value: the reply holds both the exception string and 320.0.
        // The value sits in the field for its type, so reading it through another field throws.
        native.SetAnswer("ScreenDpi", NativeDeviceAnswer.Failure("boom", 320.0));
        using (NativeReply reply = native.CallReply("Welkor_Core_Platform_ScreenDpi"))
        {
            Assert.Equal("boom", reply.GetString("exceptionString"));
            Assert.Equal(320.0, reply.GetDouble("doubleResult"));
            Assert.Throws<NativeBridgeException>(() => reply.GetString("valueResult"));
            Assert.Equal(1, native.LiveObjects);
        }
        Assert.Equal(0, native.LiveObjects);
        native.SetAnswer("ScreenDpi", NativeDeviceAnswer.Throw("java.lang.IllegalStateException"));
        Assert.Equal("java.lang.IllegalStateException", Assert.Throws<NativeBridgeException>(() => native.CallReply("ScreenDpi")).Message);
        // LocaleCode exists as a direct call, as the theory above shows, so asking for it as a
        // reply throws.
        Assert.Throws<NativeBridgeException>(() => native.CallReply("LocaleCode"));
        // Calls are logged without the long prefix, whether or not the caller used it, and those
        // that threw are logged as well.
        Assert.Equal(new[] { "ScreenDpi", "ScreenDpi", "LocaleCode" }, native.Calls);
        Assert.Equal(0, native.LiveObjects);
    }
}
