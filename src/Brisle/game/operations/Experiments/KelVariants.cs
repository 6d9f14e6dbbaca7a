/*
 * Spells out variant names; KelVariableText.IsEnabled compares two of them with an answer's
 * variant to turn an experiment off.
 */
namespace Quadrel.Operations;

/// <summary>The variant names experiments are set up with.</summary>
public static class KelVariants
{
    /// <summary>
    /// Matched case-sensitively: a variant "Control" would not count as off.
    /// </summary>
    public const string Control = "control";
    public const string Holdout = "holdout";
    public const string Variant1 = "Variant1";
    public const string Variant2 = "Variant2";
    public const string Variant3 = "Variant3";
    public const string Variant4 = "Variant4";
    public const string Variant5 = "Variant5";
    public const string Variant6 = "Variant6";
}
