using System.Globalization;
using Quadrel.Operations;

namespace Brisle.Operations;

/// <summary>
/// How the texts of an experiment answer are read. They are server text, so numbers are read in the invariant
/// culture whatever the device's number format; an absent, empty or unreadable text gives 0 or false.
/// </summary>
public static class KelVariableText
{
    public const string EnabledVariable = "enabled";

    public static int ToInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    public static float ToFloat(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) ? value : 0f;

    /// <summary>True only for "true" in any letter case.</summary>
    public static bool ToBool(string? text) => bool.TryParse(text, out bool value) && value;

    /// <summary>
    /// "holdout" and "control" are off; any other variant (none included) is on unless its "enabled" text says
    /// otherwise. An "enabled" text that is neither true nor false reads as off.
    /// </summary>
    public static bool IsEnabled(string? variant, string? enabledText)
    {
        if (variant == KelVariants.Holdout || variant == KelVariants.Control) return false;
        return enabledText == null || ToBool(enabledText);
    }
}
