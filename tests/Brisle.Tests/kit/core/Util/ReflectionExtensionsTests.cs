/*
 * Checks that the extension methods on Type and MemberInfo return what the reflection properties
 * of similar name hold.
 */
using System.Reflection;
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class ReflectionExtensionsTests
{
    [Fact]
    public void ForwardsToTheTypeInformation()
    {
        Assert.True(ReflectionExtensions.IsEnum(typeof(DayOfWeek)));
        // The parentheses select the extension method; without them this would read the property
        // Type.IsEnum.
        Assert.False(typeof(string).IsEnum());
        Assert.True(typeof(List<int>).IsGenericType());
        Assert.Equal(typeof(object), typeof(string).GetBaseType());
        Assert.Equal(MemberTypes.Method, typeof(object).GetMethod("ToString")!.GetMemberType());
        Assert.Same(typeof(TimeUtil).Assembly, typeof(TimeUtil).GetAssembly());
    }
}
