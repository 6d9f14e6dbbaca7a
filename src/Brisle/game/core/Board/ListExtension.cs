/*
 * Reads the first or last element of a list, giving null when it is empty.
 */
namespace Brisle.Board;

public static class ListExtension
{
    public static T? FirstOrNull<T>(this List<T> list) where T : class => list.Count == 0 ? null : list[0];

    public static T? LastOrNull<T>(this List<T> list) where T : class => list.Count == 0 ? null : list[^1];
}
