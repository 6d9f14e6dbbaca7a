/*
 * Pairs a reply callback with whether it stays registered after a reply.
 */
namespace Welkor.Core.EngineUtil;

public readonly record struct PluginCallback(bool KeepRegisteredOnCallback, Action<PluginCallbackResult> Callback);
