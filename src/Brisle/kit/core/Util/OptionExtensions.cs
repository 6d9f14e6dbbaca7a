namespace Welkor.Core.Util;

public static class OptionExtensions
{
    /// <summary>The values of the set options, lazily and in order.</summary>
    public static IEnumerable<T> Flatten<T>(this IEnumerable<Option<T>> options)
    {
        foreach (Option<T> option in options)
        {
            if (option.IsSet) yield return option.Value;
        }
    }

    /// <summary>The pairs whose option is set, with the option unwrapped, lazily and in order.</summary>
    public static IEnumerable<KeyValuePair<T, TU>> FlattenValues<T, TU>(this IEnumerable<KeyValuePair<T, Option<TU>>> data)
    {
        foreach (KeyValuePair<T, Option<TU>> pair in data)
        {
            if (pair.Value.IsSet) yield return new KeyValuePair<T, TU>(pair.Key, pair.Value.Value);
        }
    }

    /// <summary>The first element as an option (empty for a null first element or an empty sequence).</summary>
    public static Option<T> FirstOption<T>(this IEnumerable<T>? collection)
    {
        if (collection == null) return Option<T>.None();
        using IEnumerator<T> enumerator = collection.GetEnumerator();
        return enumerator.MoveNext() ? Option<T>.Create(enumerator.Current) : Option<T>.None();
    }
}
