/*
 * Gives a plug-in reply its own type, adding nothing to PluginCallbackResult.
 */
namespace Welkor.Core.EngineUtil;

public class PluginCallbackData : PluginCallbackResult
{
    public PluginCallbackData(string callbackId, object? data, object? error)
        : base(callbackId, data, error)
    {
    }
}
