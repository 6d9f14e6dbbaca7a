/*
 * Checks how EnumUtils splits an enum value into its declared members. GetFlags depends on the
 * bits set in the value, while GetFlagsIndividual uses its argument only to learn the enum type.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Top = 2,
    Right = 4,
    /// <summary>
    /// Top | Right, 2 + 4, so it is a union and no single bit.
    /// </summary>
    TopRight = 6,
}

public class EnumUtilsTests
{
    [Theory]
    [InlineData(false, false, new[] { Sides.Left, Sides.Right })]
    [InlineData(true, false, new[] { Sides.None, Sides.Left, Sides.Right })]
    [InlineData(false, true, new[] { Sides.Left, Sides.Right })]
    [InlineData(true, true, new[] { Sides.None, Sides.Left, Sides.Right })]
    public void FlagsSetInAValue(bool includeZero, bool includeUnions, Sides[] expected)
    {
        // 5 is Left + Right; TopRight needs bit 2 as well, so it stays out even when unions are
        // wanted.
        Assert.Equal(expected, EnumUtils.GetFlags((Sides)5, includeZero, includeUnions));
    }

    [Fact]
    public void UnionsAreYieldedWhenAllTheirBitsAreSet()
    {
        Assert.Equal(new[] { Sides.Top, Sides.Right, Sides.TopRight }, EnumUtils.GetFlags((Sides)6, false, true));
        Assert.Equal(new[] { Sides.Top, Sides.Right }, EnumUtils.GetFlags((Sides)6, false, false));
    }

    [Fact]
    public void IndividualFlagsAreTheZeroAndTheSingleBits()
    {
        Assert.Equal(new[] { Sides.None, Sides.Left, Sides.Top, Sides.Right }, EnumUtils.GetFlagsIndividual(Sides.TopRight));
        // Of the values 0 to 6 only 0, 1, 2 and 4 are zero or a single bit; Friday itself, 5, is
        // left out.
        Assert.Equal(new[] { DayOfWeek.Sunday, DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Thursday }, EnumUtils.GetFlagsIndividual(DayOfWeek.Friday));
    }
}
