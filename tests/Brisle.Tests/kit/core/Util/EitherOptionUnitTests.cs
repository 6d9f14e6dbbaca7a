/*
 * Pins down the small value types Either, Option and Unit. Either compares by side and value,
 * whereas Option compares by value alone, so an unset option equals a set one that holds the
 * default value. Because of that, the tests read IsSet whenever they need to tell set from unset,
 * rather than relying on equality. The Tracked sequence at the end of OptionTests exists to show
 * whether FirstOption disposes the enumerator it opens.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class EitherTests
{
    [Fact]
    public void EqualityBySideAndValue()
    {
        var left1 = Either<int, int>.Left(1);
        // Both sides hold the int 1, so only the side can make these two differ.
        Assert.NotEqual(left1, Either<int, int>.Right(1));
        Assert.Equal(left1, Either<int, int>.Left(1));
        Assert.Equal(left1.GetHashCode(), Either<int, int>.Left(1).GetHashCode());
        Assert.Equal(Either<string, int>.Right(2), Either<string, int>.Right(2));
        Assert.Equal(Either<string?, int>.Left(null), Either<string?, int>.Left(null));
        Assert.NotEqual(Either<int, int>.Left(1), Either<int, int>.Left(2));
    }

    [Fact]
    public void EqualsWithNullOrAnotherTypeIsFalse()
    {
        var either = Either<int, string>.Left(1);
        Assert.False(either.Equals((Either<int, string>?)null));
        Assert.False(either.Equals((object?)null));
        // The same value on the same side is still unequal when the type arguments differ:
        // Either<int, object> is another type than Either<int, string>.
        Assert.False(either.Equals((object)Either<int, object>.Left(1)));
        Assert.True(either.Equals((object)either));
    }

    [Fact]
    public void MatchAndText()
    {
        // Implicit conversions choose the side from the value's type, here int for left and string
        // for right.
        Either<int, string> left = 7;
        Either<int, string> right = "r";
        Assert.Equal("L7", left.Match(l => "L" + l, r => "R" + r));
        Assert.Equal("Rr", right.Match(l => "L" + l, r => "R" + r));
        string called = "";
        // This Match is called for its side effect; the variable records which of the two
        // delegates ran.
        right.Match(_ => called = "left", _ => called = "right");
        Assert.Equal("right", called);
        Assert.Equal("Either(Left(1))", Either<int, int>.Left(1).ToString());
        Assert.Equal("Either(Right(r))", right.ToString());
        // A null value must hash to 0 instead of failing on a call through null.
        Assert.Equal(0, Either<string?, int>.Left(null).GetHashCode());
    }
}

public class OptionTests
{
    [Fact]
    public void SetnessAndEqualityIgnoringIt()
    {
        // Some keeps null as a set value, while Create turns null into an unset option.
        var some = Option<string?>.Some(null);
        var created = Option<string?>.Create(null);
        Assert.True(some.IsSet);
        Assert.False(created.IsSet);
        Assert.True(some.Equals(created));
        Assert.True(some.Equals((object)created));
        // None holds default(int), which is 0, so it equals Some(0) but not Some(1).
        Assert.True(Option<int>.Some(0).Equals(Option<int>.None()));
        Assert.False(Option<int>.Some(1).Equals(Option<int>.None()));
        Assert.False(Option<int>.Some(1).Equals((object)1));
        Assert.True(Option<int>.ValueComparer.Equals(Option<int>.Some(0), Option<int>.None()));
        // Options that compare equal need equal hash codes, so the hash must ignore IsSet as well.
        Assert.Equal(Option<int>.Some(0).GetHashCode(), Option<int>.ValueComparerInstance.GetHashCode(Option<int>.None()));
    }

    [Fact]
    public void Texts()
    {
        Assert.Equal("Some(3)", Option<int>.Some(3).ToString());
        Assert.Equal("None", Option<int>.None().ToString());
    }

    [Fact]
    public void ReadingAndTransforming()
    {
        var three = Option<int>.Some(3);
        var none = Option<int>.None();
        Assert.Equal(3, three.ValueOrDefault);
        Assert.Equal(0, none.ValueOrDefault);
        Assert.Equal(9, none.ValueOrElse(9));
        Assert.True(none.IsEmpty);
        // Map keeps the option set even when the function returns null; only an unset input gives
        // an unset result.
        Assert.True(Option<string?>.Some("x").Map<string?>(_ => null).IsSet);
        Assert.False(none.Map(v => v + 1).IsSet);
        Assert.Equal(Option<int>.Some(4), three.FlatMap(v => Option<int>.Some(v + 1)));
        Assert.False(three.FlatMap(_ => Option<int>.None()).IsSet);
        Assert.True(three.Exists(v => v > 2));
        // The predicate would accept anything, so false shows that an unset option is rejected
        // regardless of it.
        Assert.False(none.Exists(_ => true));
        Assert.True(three.Contains(3));
        Assert.False(three.Contains(v => v > 5));
        // Contains does look at IsSet, unlike Equals: the default 0 inside None does not count as
        // contained.
        Assert.False(Option<int>.None().Contains(0));
        Assert.True(three.Filter(v => v == 3).IsSet);
        Assert.False(three.Filter(v => v == 4).IsSet);
        Assert.Equal(new[] { 3 }, three.ToArray());
        // An option can be enumerated as a sequence of zero or one element.
        Assert.Empty(none);
    }

    [Fact]
    public void FlatLookup()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        Assert.Equal(1, Option<string>.Some("a").FlatLookup(map).Value);
        // A missing key, an unset option, a null map and a null key all end in an unset option
        // instead of an exception.
        Assert.False(Option<string>.Some("b").FlatLookup(map).IsSet);
        Assert.False(Option<string>.None().FlatLookup(map).IsSet);
        Assert.False(Option<string>.Some("a").FlatLookup<int>(null).IsSet);
        // Dictionary throws on a null key, so the lookup has to stop before it asks the map.
        Assert.False(Option<string?>.Some(null).FlatLookup(new Dictionary<string, int>()!).IsSet);
    }

    [Fact]
    public void Extensions()
    {
        Assert.Equal(new[] { 1, 3 }, new[] { Option<int>.Some(1), Option<int>.None(), Option<int>.Some(3) }.Flatten());
        var data = new[]
        {
            new KeyValuePair<string, Option<int>>("a", Option<int>.Some(1)),
            new KeyValuePair<string, Option<int>>("b", Option<int>.None()),
            new KeyValuePair<string, Option<int>>("c", Option<int>.Some(3)),
        };
        // Pairs whose option is unset are dropped with their key, so "b" vanishes and the order of
        // the others stays.
        Assert.Equal(new[] { KeyValuePair.Create("a", 1), KeyValuePair.Create("c", 3) }, data.FlattenValues());
        Assert.False(Array.Empty<string>().FirstOption().IsSet);
        // Only the first element is considered: a null there gives an unset option, and "x" behind
        // it is not searched for.
        Assert.False(new string?[] { null, "x" }.FirstOption().IsSet);
        Assert.False(((IEnumerable<string>?)null).FirstOption().IsSet);
        Assert.Equal("x", new[] { "x", "y" }.FirstOption().Value);
    }

    [Fact]
    public void FirstOptionDisposesTheEnumerator()
    {
        var source = new Tracked();
        source.FirstOption();
        Assert.True(source.Disposed);
    }

    private sealed class Tracked : IEnumerable<int>
    {
        public bool Disposed;

        public IEnumerator<int> GetEnumerator()
        {
            // The finally block runs when the paused iterator is disposed, so taking one element
            // and then dropping the enumerator would leave Disposed false.
            try { yield return 1; }
            finally { Disposed = true; }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

public class UnitTests
{
    [Fact]
    public void EveryUnitIsTheSame()
    {
        Unit a = default, b = new();
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.False(a.Equals((object)0));
        Assert.Equal(0, a.GetHashCode());
        Assert.Equal("()", a.ToString());
        Assert.Equal(0, a.CompareTo(b));
        Assert.Equal(0, a.CompareTo((object)b));
        // Follows the IComparable convention that an object sorts after null; an object of another
        // type throws instead.
        Assert.Equal(1, a.CompareTo(null));
        Assert.Throws<ArgumentException>(() => a.CompareTo((object)"x"));
    }
}
