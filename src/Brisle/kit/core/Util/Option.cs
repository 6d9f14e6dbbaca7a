using System.Collections;

namespace Welkor.Core.Util;

/// <summary>
/// An optional value. Equality looks at <see cref="Value"/> only, not at <see cref="IsSet"/>: a set default
/// equals an empty option.
/// </summary>
public struct Option<T> : IOption, IEnumerable<T>, IEquatable<Option<T>>
{
    public static readonly ValueEqualityComparer ValueComparerInstance = new();

    public bool IsSet;
    public T Value;

    public static ValueEqualityComparer ValueComparer => ValueComparerInstance;

    /// <summary>A set option, even for a null value.</summary>
    public static Option<T> Some(T value) => new() { IsSet = true, Value = value };

    public static Option<T> None() => default;

    /// <summary>Empty for null, otherwise set.</summary>
    public static Option<T> Create(T value) => value is null ? None() : Some(value);

    public readonly bool IsEmpty => !IsSet;

    public readonly T ValueOrDefault => IsSet ? Value : default!;

    public readonly T ValueOrElse(T fallback) => IsSet ? Value : fallback;

    public readonly Option<TU> Map<TU>(Func<T, TU> mapper) => IsSet ? Option<TU>.Some(mapper(Value)) : Option<TU>.None();

    public readonly Option<TU> FlatMap<TU>(Func<T, Option<TU>> mapper) => IsSet ? mapper(Value) : Option<TU>.None();

    public readonly Option<TU> FlatLookup<TU>(IDictionary<T, TU>? dictionary)
    {
        // A null key would make the dictionary throw; it can never be found anyway.
        if (dictionary == null || !IsSet || Value is null) return Option<TU>.None();
        return dictionary.TryGetValue(Value, out TU? found) ? Option<TU>.Some(found) : Option<TU>.None();
    }

    public readonly bool Exists(Func<T, bool> predicate) => IsSet && predicate(Value);

    public readonly bool Contains(Func<T, bool> predicate) => IsSet && predicate(Value);

    public readonly bool Contains(T expectedValue) => IsSet && Equals(Value, expectedValue);

    public readonly Option<T> Filter(Func<T, bool> predicate) => IsSet && predicate(Value) ? this : None();

    public readonly bool Equals(Option<T> other) => EqualityComparer<T>.Default.Equals(Value, other.Value);

    public override readonly bool Equals(object? obj) => obj is Option<T> other && Equals(other);

    public override readonly int GetHashCode() => Value is null ? 0 : EqualityComparer<T>.Default.GetHashCode(Value);

    public override readonly string ToString() => IsSet ? string.Format("Some({0})", Value) : "None";

    public readonly IEnumerator<T> GetEnumerator()
    {
        if (IsSet) yield return Value;
    }

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Compares options by their values only, as <see cref="Option{T}.Equals(Option{T})"/> does.</summary>
    public sealed class ValueEqualityComparer : IEqualityComparer<Option<T>>
    {
        public bool Equals(Option<T> x, Option<T> y) => x.Equals(y);

        public int GetHashCode(Option<T> obj) => obj.GetHashCode();
    }
}
