using System.Globalization;
using Brisle.Platform.Engine;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;

namespace Welkor.Core.EngineUtil;

/// <summary>
/// Routes native plug-ins' JSON replies to registered callbacks by callback id. Lives on a hidden object
/// named "PluginCallbackBridge", to which the engine delivers the replies. At most 1024 callbacks wait at once.
/// </summary>
public sealed class PluginCallbackBridge : Component
{
    public const string ObjectName = "PluginCallbackBridge";
    private const int maxCallbacks = 1024;
    // Hidden from the scene tree and the inspector, never saved, never unloaded.
    private const int HiddenFlags = 61;

    private static readonly object callbacksLockObject = new();
    private static PluginCallbackBridge? instance;

    private readonly Dictionary<string, PluginCallback> callbacks = new();
    private int callbackIndex;

    /// <summary>The bridge, made on first use on the running scene.</summary>
    public static PluginCallbackBridge Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed) return instance;
            Scene scene = Host.Current.TryGet<Scene>() ?? throw new InvalidOperationException("No scene is running.");
            SceneObject holder = scene.CreateObject(ObjectName);
            holder.HideFlags = HiddenFlags;
            holder.KeepAcrossLoads = true;
            holder.AddComponent<PluginCallbackBridge>();
            return instance!;
        }
    }

    protected override void OnCreated()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            Scene.DestroyImmediate(Owner);
            return;
        }
        instance = this;
        Owner.Name = ObjectName;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public string? RegisterPluginCallback(Action<PluginCallbackResult> callback, bool keepRegisteredOnCallback)
    {
        if (!Preconditions.NotNull(callback)) return null;
        lock (callbacksLockObject)
        {
            callbackIndex++;
            string id = callbackIndex.ToString(CultureInfo.InvariantCulture);
            // A full table stores nothing; the id is still handed out.
            if (callbacks.Count < maxCallbacks) callbacks[id] = new PluginCallback(keepRegisteredOnCallback, callback);
            return id;
        }
    }

    public string? RegisterCallback(Action<PluginCallbackData> callback, bool keepRegisteredOnCallback) =>
        RegisterPluginCallback(r => callback(new PluginCallbackData(r.CallbackId!, r.RawData, r.RawError)), keepRegisteredOnCallback);

    public bool UnregisterCallback(string? callbackId)
    {
        if (callbackId == null) return false;
        lock (callbacksLockObject) return callbacks.Remove(callbackId);
    }

    /// <summary>The engine's entry point for a native reply; malformed replies and unknown ids are ignored.</summary>
    public void InvokeCallback(string rawResponse)
    {
        if (Parse(rawResponse) is not Dictionary<string, object> reply) return;
        string? callbackId = CollectionsUtil.GetString(reply, "callbackId");
        if (callbackId == null) return;
        object? data = reply.GetValueOrDefault("data");
        object? error = reply.GetValueOrDefault("error");
        lock (callbacksLockObject)
        {
            if (!callbacks.TryGetValue(callbackId, out PluginCallback entry)) return;
            if (!entry.KeepRegisteredOnCallback) callbacks.Remove(callbackId);
            entry.Callback(new PluginCallbackResult(callbackId, data, error));
        }
    }

    // The object-graph parser throws for a malformed number; a reply broken that way is as unusable as any other.
    private static object? Parse(string rawResponse)
    {
        try
        {
            return Json.Deserialize(rawResponse);
        }
        catch (FormatException)
        {
            return null;
        }
        catch (OverflowException)
        {
            return null;
        }
    }
}
