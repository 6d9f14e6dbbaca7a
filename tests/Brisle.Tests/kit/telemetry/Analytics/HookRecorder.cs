/*
 * Subscribes by reflection to the public events of an AnalyticsHooksBase, so a newly added hook is
 * recorded without a change here. Each event gets a closure that knows its name, and the generic
 * Handle method adapts that closure to the event's own argument type.
 */
using System.Reflection;
using Welkor.Metrics.Analytics;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

/// <summary>Listens to every hook and records the raised events in order, by event name; it can fail one of them.</summary>
internal sealed class HookRecorder
{
    public readonly List<(string Name, HooksBaseEventArgs Args)> Raised = new();

    public HookRecorder(AnalyticsHooksBase hooks, string? throwOn = null)
    {
        MethodInfo handler = typeof(HookRecorder).GetMethod(nameof(Handle), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (EventInfo hook in typeof(AnalyticsHooksBase).GetEvents())
        {
            Type argsType = hook.EventHandlerType!.GetGenericArguments()[0];
            string name = hook.Name;
            Action<HooksBaseEventArgs> add = args =>
            {
                // Recorded before the throw, so the failing event still shows up in Raised.
                Raised.Add((name, args));
                if (name == throwOn) throw new InvalidOperationException("subscriber failed");
            };
            // Binding the closure as Handle's first argument leaves (sender, args), the shape the
            // event's delegate type expects.
            hook.AddEventHandler(hooks, Delegate.CreateDelegate(hook.EventHandlerType, add, handler.MakeGenericMethod(argsType)));
        }
    }

    public IEnumerable<string> Names => Raised.Select(r => r.Name);

    /// <summary>
    /// Throws if nothing was raised or if the newest event has another argument type.
    /// </summary>
    public T Last<T>() where T : HooksBaseEventArgs => (T)Raised[^1].Args;

    private static void Handle<T>(Action<HooksBaseEventArgs> add, object? sender, T args) where T : HooksBaseEventArgs => add(args);
}
