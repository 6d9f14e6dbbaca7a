/*
 * Models a type with a single value: any two instances are equal, compare as 0 and share one hash
 * code.
 */
namespace Welkor.Core.Util;

/// <summary>The absence of a value, for generic results and either values.</summary>
public readonly struct Unit : IEquatable<Unit>, IComparable, IComparable<Unit>
{
    public override bool Equals(object? obj) => obj is Unit;

    public bool Equals(Unit other) => true;

    public int CompareTo(Unit other) => 0;

    public int CompareTo(object? obj)
    {
        // Follows the framework's ordering convention: null sorts before any instance, and a
        // foreign type is an error.
        if (obj is null) return 1;
        if (obj is Unit) return 0;
        throw new ArgumentException("Object must be of type Unit.", nameof(obj));
    }

    public override int GetHashCode() => 0;

    public override string ToString() => "()";
}
