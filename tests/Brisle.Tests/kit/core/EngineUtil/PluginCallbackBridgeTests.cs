/*
 * Checks the object that matches JSON replies from plugins to registered callbacks by id.
 * Registering returns an id as text, and InvokeCallback takes a reply, reads its callbackId and
 * passes the parsed data on. The bridge is a single shared instance living in a scene, so the
 * constructor sets up host and scene before asking for it. Dispose destroys it again, and each
 * test can count ids from 1.
 */
using Brisle.Platform.Engine;
using Welkor.Core.EngineUtil;

namespace Brisle.Tests.Kit.Core.EngineUtil;

/// <summary>
/// Tests in one collection do not run in parallel, which the shared bridge instance requires.
/// </summary>
[Collection("KitStatics")]
public sealed class PluginCallbackBridgeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-bridge-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable scope;
    private readonly Scene scene;
    private readonly PluginCallbackBridge bridge;

    public PluginCallbackBridgeTests()
    {
        var host = new HostContext(dir, new ManualClock());
        scope = Host.Use(host);
        scene = new Scene(host);
        bridge = PluginCallbackBridge.Instance;
    }

    public void Dispose()
    {
        // The bridge's object goes first, while its host is still current. A folder that is
        // missing or in use is then tolerated.
        scene.DestroyImmediate(bridge.Owner);
        scope.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheBridgeIsOneHiddenObject()
    {
        Assert.Same(bridge, PluginCallbackBridge.Instance);
        Assert.Equal("PluginCallbackBridge", bridge.Owner.Name);
        Assert.Equal(61, bridge.Owner.HideFlags);
        SceneObject second = scene.CreateObject("another");
        second.AddComponent<PluginCallbackBridge>();
        // A second bridge destroys the object it was added to at once, and the first remains the
        // instance.
        Assert.True(second.IsDestroyed);
        Assert.Same(bridge, PluginCallbackBridge.Instance);
    }

    [Fact]
    public void RepliesReachTheirCallbackOnceUnlessKept()
    {
        var once = new List<PluginCallbackResult>();
        var kept = new List<PluginCallbackData>();
        string? a = bridge.RegisterPluginCallback(once.Add, false);
        string? b = bridge.RegisterCallback(kept.Add, true);
        // Both ways of registering draw from one counter.
        Assert.Equal(("1", "2"), (a, b));
        bridge.InvokeCallback("{\"callbackId\":\"1\",\"data\":\"hello\",\"error\":null}");
        // Callback 1 was not kept, so its first reply removed it and this one goes nowhere.
        bridge.InvokeCallback("{\"callbackId\":\"1\",\"data\":\"again\"}");
        bridge.InvokeCallback("{\"callbackId\":\"2\",\"data\":{\"k\":1},\"error\":\"bad\"}");
        bridge.InvokeCallback("{\"callbackId\":\"2\",\"data\":[1]}");
        bridge.InvokeCallback("not json");
        bridge.InvokeCallback("{\"callbackId\":\"1\",\"data\":1.2.3}");
        // A valid integer beyond 64 bits is a number all the same, so this reply arrives.
        bridge.InvokeCallback("{\"callbackId\":\"2\",\"data\":123456789012345678901}");
        // Valid JSON, but not an object, so there is no id to read. The next reply names an id
        // nobody registered. Both are dropped without an exception.
        bridge.InvokeCallback("[\"callbackId\"]");
        bridge.InvokeCallback("{\"callbackId\":\"99\"}");
        PluginCallbackResult first = Assert.Single(once);
        Assert.Equal("hello", first.DataAsString);
        Assert.False(first.HasError);
        Assert.Equal("{\"callbackId\":\"1\",\"data\":\"hello\",\"error\":null}", first.AsJsonString);
        Assert.Equal(3, kept.Count);
        // Whole numbers arrive as long. One too large for that, as in kept[2], arrives as a
        // double.
        Assert.Equal(1L, kept[0].DataAsDictionary!["k"]);
        Assert.Equal("bad", kept[0].ErrorAsString);
        Assert.NotNull(kept[1].DataAsList);
        Assert.Equal(123456789012345678901.0, kept[2].RawData);
        Assert.True(bridge.UnregisterCallback("2"));
        Assert.False(bridge.UnregisterCallback("2"));
        Assert.False(bridge.UnregisterCallback(null));
        // Without a callback nothing is registered, and no id is given out.
        Assert.Null(bridge.RegisterPluginCallback(null!, false));
    }

    [Fact]
    public void ACallbackBeyondTheLimitGetsAnIdButIsNeverCalled()
    {
        // These 1024 registrations fill the table, and none is freed because no reply arrives. The
        // next one still advances the counter to 1025 but is not stored, so its reply finds no
        // callback.
        for (int i = 0; i < 1024; i++) bridge.RegisterPluginCallback(_ => { }, false);
        bool called = false;
        string? id = bridge.RegisterPluginCallback(_ => called = true, false);
        Assert.Equal("1025", id);
        bridge.InvokeCallback("{\"callbackId\":\"1025\"}");
        Assert.False(called);
    }
}
