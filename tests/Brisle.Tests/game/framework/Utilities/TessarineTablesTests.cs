/*
 * Pins the constants of two string tables, read through reflection, so that an added, dropped or
 * reworded entry fails a test. Both tests compare the dictionary from Constants with a fixed count
 * and with the rule for that table's texts.
 */
using System.Reflection;
using Brisle.Utilities;

namespace Brisle.Tests.game.framework.Utilities;

public class TessarineTablesTests
{
    /// <summary>
    /// IsLiteral keeps const fields and drops static readonly ones; a const that is not a string
    /// would fail the cast.
    /// </summary>
    private static Dictionary<string, string> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

    [Fact]
    public void TheFortyTwoMessageNamesEqualTheirFieldNames()
    {
        Dictionary<string, string> names = Constants(typeof(TessarineMessengerEvents));
        Assert.Equal(42, names.Count);
        Assert.All(names, p => Assert.Equal(p.Key, p.Value));
        foreach (string expected in new[] { "SettingUpdated", "CCPAStatusChanged", "GDPRPinFail", "TosPPAccepted", "TosPpOptionalRequired", "PresentingHintEnded", "AutoPlayEnded" })
            Assert.Contains(expected, names.Values);
    }

    [Fact]
    public void TheFortyFivePreferenceKeysKeepTheirStoredTexts()
    {
        Dictionary<string, string> keys = Constants(typeof(TessarinePreferenceKeys));
        Assert.Equal(45, keys.Count);
        // Fields whose stored text differs from their name. A field missing here must equal its
        // own name, while TwoSuitsStats must hold TwoSuitStats.
        var renamed = new Dictionary<string, string>
        {
            ["TwoSuitsStats"] = "TwoSuitStats",
            ["FourSuitsStats"] = "FourSuitStats",
            ["AttribGameStartCount"] = "AttribAppDidLoadCount",
            ["AttribGameWonCount"] = "AttribAppDidBecomeActiveCount",
        };
        foreach ((string field, string text) in keys)
            Assert.Equal(renamed.GetValueOrDefault(field, field), text);
        // Two fields with the same text would share one stored entry.
        Assert.Equal(45, keys.Values.Distinct().Count());
    }
}
