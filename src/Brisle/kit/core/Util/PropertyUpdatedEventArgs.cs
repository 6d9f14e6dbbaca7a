/*
 * Carries the changed property's identifier to a notifier's subscribers, without its value.
 */
namespace Welkor.Core.Util;

public class PropertyUpdatedEventArgs<TProp> : EventArgs
{
    public PropertyUpdatedEventArgs(TProp property)
    {
        Property = property;
    }

    public TProp Property { get; }
}
