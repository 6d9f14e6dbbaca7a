/*
 * Holds one plug-in reply and offers its data and error as a string, dictionary or list. The
 * payloads are kept as parsed, and a typed property gives null when the stored value has another
 * type, so only HasError tells whether an error of any type is present.
 */
using System.Collections;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;

namespace Welkor.Core.EngineUtil;

/// <summary>A native plug-in's reply for one registered callback: its id, data and error from the parsed JSON.</summary>
public class PluginCallbackResult
{
    private readonly object? data;
    private readonly object? error;

    public PluginCallbackResult(string callbackId, object? data, object? error)
    {
        // An empty id leaves the object without id, data and error.
        if (!Preconditions.NotNullOrEmpty(callbackId, "callbackId")) return;
        CallbackId = callbackId;
        this.data = data;
        this.error = error;
    }

    public string? CallbackId { get; }

    public string? Data => data as string;
    public string? DataAsString => data as string;
    public Dictionary<string, object>? DataAsDictionary => data as Dictionary<string, object>;
    public IList? DataAsList => data as IList;
    public string? Error => error as string;
    public string? ErrorAsString => error as string;
    public Dictionary<string, object>? ErrorAsDictionary => error as Dictionary<string, object>;
    public IList? ErrorAsList => error as IList;
    public bool HasError => error != null;

    public string? AsJsonString
    {
        get
        {
            // No data gives null, even when there is an error. Data or an error that is not a
            // string is written as null.
            if (data == null) return null;
            var reply = new Dictionary<string, object>
            {
                ["callbackId"] = CallbackId!,
                ["data"] = (data as string)!,
                ["error"] = (error as string)!,
            };
            return Json.Serialize(reply) ?? string.Empty;
        }
    }

    /// <summary>
    /// Lets PluginCallbackBridge.RegisterCallback rebuild the reply as PluginCallbackData without
    /// losing payloads that are not strings.
    /// </summary>
    internal object? RawData => data;
    internal object? RawError => error;

    public override string ToString() => AsJsonString!;
}
