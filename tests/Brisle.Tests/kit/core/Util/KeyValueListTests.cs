/*
 * Fills a KeyValueList by initializer and by Add, and expects repeated keys to stay as separate
 * pairs in insertion order.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class KeyValueListTests
{
    [Fact]
    public void KeyValueListKeepsRepeatedKeysInOrder()
    {
        var list = new KeyValueList<string, int> { { "a", 1 }, { "a", 2 } };
        list.Add("b", 3);
        Assert.Equal(new[] { KeyValuePair.Create("a", 1), KeyValuePair.Create("a", 2), KeyValuePair.Create("b", 3) }, list);
    }
}
