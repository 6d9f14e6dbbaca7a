/*
 * Looks cultures up by name and requires the returned CultureInfo to be read-only.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class CultureUtilTests
{
    [Fact]
    public void CulturesAreFoundByNameAndReadOnly()
    {
        Assert.Equal("de-DE", CultureUtil.GetCultureInfo("de-DE").Name);
        Assert.True(CultureUtil.GetCultureInfo("fr").IsReadOnly);
    }
}
