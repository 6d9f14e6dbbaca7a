/*
 * Checks that PropertyUpdatedNotifier writes a new value into the caller's variable and raises its
 * event only when the value differs.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class PropertyUpdatedNotifierTests
{
    [Fact]
    public void TryNotifyStoresAndRaisesOnlyOnChange()
    {
        var notifier = new PropertyUpdatedNotifier<string>();
        var raised = new List<(object? Sender, string Property)>();
        EventHandler<PropertyUpdatedEventArgs<string>> handler = (s, e) => raised.Add((s, e.Property));
        notifier.PropertyUpdated += handler;
        int current = 3;
        // Equal values return false, with no event.
        Assert.False(notifier.TryNotifyPropertyUpdated(ref current, 3, "Count"));
        Assert.Empty(raised);
        Assert.True(notifier.TryNotifyPropertyUpdated(ref current, 4, "Count"));
        Assert.Equal(4, current);
        // The sender is the notifier itself, not the object owning the variable.
        Assert.Equal(new[] { ((object?)notifier, "Count") }, raised);
        notifier.PropertyUpdated -= handler;
        notifier.NotifyPropertyUpdated("Other");
        // Still one entry, since the handler was removed before the second notification.
        Assert.Single(raised);
    }
}
