/*
 * Offers reflection properties in method form, each call passing straight through to the property.
 * GetBaseType therefore gives null for interfaces and for object itself.
 */
using System.Reflection;

namespace Welkor.Core.Util;

public static class ReflectionExtensions
{
    public static Type? GetBaseType(this Type type) => type.BaseType;

    public static bool IsEnum(this Type type) => type.IsEnum;

    public static bool IsGenericType(this Type type) => type.IsGenericType;

    public static MemberTypes GetMemberType(this MemberInfo member) => member.MemberType;

    public static Assembly GetAssembly(this Type type) => type.Assembly;
}
