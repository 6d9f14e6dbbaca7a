/*
 * Checks that EventsUtil.SafeInvoke calls the subscribers of a delegate one by one, so that one
 * failing handler does not stop the rest. The shared list of calls records who ran and in which
 * order, across the overloads for events and actions.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class EventsUtilTests
{
    private static readonly Welkor.Core.WLogger.Logger Log = new("events");

    [Fact]
    public void EverySubscriberRunsDespiteFailures()
    {
        var calls = new List<string>();
        EventHandler handler = (_, _) => calls.Add("a");
        // A plain multicast call would end at this throw and never reach the third handler.
        handler += (_, _) => throw new InvalidOperationException();
        handler += (s, _) => calls.Add("c:" + s);
        EventsUtil.SafeInvoke(handler, Log, "sender", EventArgs.Empty);
        Assert.Equal(new[] { "a", "c:sender" }, calls);

        Action<int> typed = v => throw new InvalidOperationException();
        typed += v => calls.Add("v" + v);
        EventsUtil.SafeInvoke(typed, Log, 3);
        Action plain = () => calls.Add("plain");
        EventsUtil.SafeInvoke(plain, Log);
        EventHandler<UnhandledExceptionEventArgs> generic = (_, e) => calls.Add("g" + e.IsTerminating);
        EventsUtil.SafeInvoke(generic, Log, null, new UnhandledExceptionEventArgs(new object(), true));
        Assert.Equal(new[] { "a", "c:sender", "v3", "plain", "gTrue" }, calls);
    }

    [Fact]
    public void NothingRunsWithoutALoggerOrHandler()
    {
        bool called = false;
        // Without a logger the handler is skipped altogether, not merely run without logging.
        EventsUtil.SafeInvoke(() => called = true, null);
        EventsUtil.SafeInvoke((EventHandler?)null, Log, null, EventArgs.Empty);
        Assert.False(called);
    }
}
