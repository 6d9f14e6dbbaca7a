/*
 * Holds a value together with a flag telling which of two types it has. The constructors set the
 * flag once, and matching, equality, hashing and text all branch on it rather than on the values,
 * so a null or default value still counts as present on its side. Callers reach the value through
 * Match, which runs just the function for the side in use.
 */
namespace Welkor.Core.Util;

/// <summary>A value of one of two types; exactly one side is meaningful, the other holds its default.</summary>
public class Either<TLeft, TRight> : IEither<TLeft, TRight>, IEquatable<Either<TLeft, TRight>>
{
    private static readonly Func<TLeft, string> formatLeft = l => string.Format("Either(Left({0}))", l);
    private static readonly Func<TRight, string> formatRight = r => string.Format("Either(Right({0}))", r);

    protected readonly TLeft left;
    protected readonly TRight right;
    protected readonly bool isLeft;

    public Either(TLeft left)
    {
        this.left = left;
        right = default!;
        isLeft = true;
    }

    public Either(TRight right)
    {
        left = default!;
        this.right = right;
        isLeft = false;
    }

    /// <summary>
    /// Still works when both types are the same: Either&lt;int, int&gt;.Left(5) picks its side by
    /// name, where new Either&lt;int, int&gt;(5) would be ambiguous to the compiler.
    /// </summary>
    public static Either<TLeft, TRight> Left(TLeft value) => new(value);

    public static Either<TLeft, TRight> Right(TRight value) => new(value);

    public static implicit operator Either<TLeft, TRight>(TLeft value) => new(value);

    public static implicit operator Either<TLeft, TRight>(TRight value) => new(value);

    public override bool Equals(object? obj)
    {
        if (obj is null) return false;
        if (ReferenceEquals(this, obj)) return true;
        if (obj.GetType() != GetType()) return false;
        return Equals((Either<TLeft, TRight>)obj);
    }

    /// <summary>
    /// The side is not mixed in, so Left(5) and Right(5) of an Either&lt;int, int&gt; share a hash
    /// code yet compare unequal; a null value hashes to 0.
    /// </summary>
    public override int GetHashCode() =>
        isLeft
            ? left is null ? 0 : EqualityComparer<TLeft>.Default.GetHashCode(left)
            : right is null ? 0 : EqualityComparer<TRight>.Default.GetHashCode(right);

    public override string ToString() => Match(formatLeft, formatRight);

    public virtual TOut Match<TOut>(Func<TLeft, TOut> funcLeft, Func<TRight, TOut> funcRight) =>
        isLeft ? funcLeft(left) : funcRight(right);

    public virtual void Match(Action<TLeft> actionLeft, Action<TRight> actionRight)
    {
        if (isLeft) actionLeft(left);
        else actionRight(right);
    }

    public virtual bool Equals(Either<TLeft, TRight>? other)
    {
        if (other is null) return false;
        // Sides are compared first, because the unused fields hold only defaults and must not
        // decide equality.
        if (isLeft != other.isLeft) return false;
        return isLeft
            ? EqualityComparer<TLeft>.Default.Equals(left, other.left)
            : EqualityComparer<TRight>.Default.Equals(right, other.right);
    }
}
