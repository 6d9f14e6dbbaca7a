/*
 * Pins down how the text of experiment variables becomes numbers, and how a variant and its
 * enabled variable decide whether an experiment is on.
 */
using System.Globalization;
using Brisle.Operations;

namespace Brisle.Tests.game.operations.Experiments;

public class KelVariableTextTests
{
    /// <summary>
    /// 99999999999 is beyond int.MaxValue, 2147483647, so it gives 0 as an int but still reads as a
    /// float. The comma in 1,5 gives 0 in both forms.
    /// </summary>
    [Theory]
    [InlineData("120", 120, 120f)]
    [InlineData("1.5", 0, 1.5f)]
    [InlineData("1,5", 0, 0f)]
    [InlineData("abc", 0, 0f)]
    [InlineData("", 0, 0f)]
    [InlineData(null, 0, 0f)]
    [InlineData("99999999999", 0, 99999999999f)]
    public void NumbersAreReadInTheInvariantCultureWhateverTheDevicesFormat(string? text, int asInt, float asFloat)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(asInt, KelVariableText.ToInt(text));
            Assert.Equal(asFloat, KelVariableText.ToFloat(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Variant names are case-sensitive, so Control is on, while control is off even with enabled
    /// set to true. A missing enabled variable means on, an empty one off.
    /// </summary>
    [Theory]
    [InlineData("Variant1", null, true)]
    [InlineData(null, null, true)]
    [InlineData("control", "true", false)]
    [InlineData("holdout", null, false)]
    [InlineData("Control", null, true)]
    [InlineData("Variant1", "False", false)]
    [InlineData("Variant1", "TRUE", true)]
    [InlineData("Variant1", "yes", false)]
    [InlineData("Variant1", "", false)]
    public void HoldoutAndControlAreOffOtherVariantsFollowEnabled(string? variant, string? enabled, bool on) =>
        Assert.Equal(on, KelVariableText.IsEnabled(variant, enabled));
}
