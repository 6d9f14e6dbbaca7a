using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brisle.Platform.Engine;

/// <summary>
/// Copies a component's set-up into its copy: public instance fields and fields marked <see cref="WiredAttribute"/>,
/// except those marked <see cref="NonSerializedAttribute"/>. A reference to a component, object or transform of
/// the template hierarchy becomes the matching copy; lists and arrays are copied element by element with the
/// same remapping; any other reference (atlases, models, delegates) is shared.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static void CopyFields(Component template, Component copy, IReadOnlyDictionary<object, object> map)
    {
        foreach (FieldInfo field in FieldsOf(template.GetType()))
            field.SetValue(copy, Remap(field.GetValue(template), map));
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                if (f.IsPublic || f.IsDefined(typeof(WiredAttribute), inherit: true)) fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private static object? Remap(object? value, IReadOnlyDictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Component or SceneObject or Transform:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (array.Rank == 1 && !array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }
}
