/*
 * Checks how the eight setting flags are stored as a text of '0' and '1' and what the game reads
 * from them. A test opens a GameTestHost, puts a text in its preferences where needed, and then
 * goes through the Instance singletons, which work on that host. SettingsManager turns the text
 * into flags and writes changes back, while the suit and animation helpers derive their choice
 * from the same flags. Text therefore has to be stored before a test first touches an Instance.
 */
using Brisle.Board.Engine;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Engine;

public class SettingsTests
{
    private static void Store(GameTestHost host, string? text)
    {
        // Null leaves the key absent, which is a different case from storing an empty text, though
        // both read back as the defaults.
        if (text != null) host.Prefs.SetString(TessarinePreferenceKeys.Settings, text);
    }

    /// <summary>
    /// Where two exclusive flags are both on, one wins: "01100000" gives two suits although the
    /// four-suit flag is set, and "00000110" gives Off although the slow flag is set. With neither
    /// set, the result is one suit or Fast.
    /// </summary>
    [Theory]
    // stored text, the eight flags read back, suit count, animation
    [InlineData(null, "00000001", SuitCount.One, AnimationSetting.Fast)]
    [InlineData("", "00000001", SuitCount.One, AnimationSetting.Fast)]
    [InlineData("01000000", "01000000", SuitCount.Two, AnimationSetting.Fast)]
    [InlineData("01100000", "01100000", SuitCount.Two, AnimationSetting.Fast)]
    [InlineData("00100000", "00100000", SuitCount.Four, AnimationSetting.Fast)]
    [InlineData("00000110", "00000110", SuitCount.One, AnimationSetting.Off)]
    [InlineData("00000010", "00000010", SuitCount.One, AnimationSetting.Slow)]
    // A short text sets only its leading flags, and sound is not forced on.
    [InlineData("011", "01100000", SuitCount.Two, AnimationSetting.Fast)]
    // Any character other than '0' is on.
    [InlineData("0x0A0000", "01010000", SuitCount.Two, AnimationSetting.Fast)]
    // A text longer than the flags keeps its first eight characters.
    [InlineData("000100011111", "00010001", SuitCount.One, AnimationSetting.Fast)]
    public void StoredTextsReadAsFlags(string? stored, string flags, SuitCount suits, AnimationSetting animation)
    {
        using var host = new GameTestHost();
        Store(host, stored);
        Assert.Equal(flags, SettingsManager.Instance.SettingsText());
        Assert.Equal(suits, SettingNumberOfSuitsHelper.Instance.CurrentSuitCountSetting);
        Assert.Equal(animation, SettingAnimationHelper.Instance.CurrentAnimationSetting);
    }

    [Fact]
    public void AnUpdateIsStoredFlushedAndBroadcast()
    {
        string data;
        var heard = new List<(Setting, bool)>();
        using (var host = new GameTestHost())
        {
            data = host.DataPath;
            TessarineMessenger.AddListener<Setting, bool>(TessarineMessengerEvents.SettingUpdated, (s, v) => heard.Add((s, v)));
            SettingsManager.Instance.UpdateSetting(Setting.LeftHand, true);
            // The defaults are "00000001", and LeftHand is the fourth flag, so turning it on gives
            // "00010001".
            Assert.Equal("00010001", host.Prefs.GetString("Settings"));
            // No Save is called here, so a clean state shows that UpdateSetting flushed by itself.
            Assert.False(host.Prefs.IsDirty);
            Assert.Equal(new[] { (Setting.LeftHand, true) }, heard);
        }
        // A second host on the same data path reads what the first one left on disk.
        using (new GameTestHost(data))
        {
            Assert.True(SettingsManager.Instance.GetSetting(Setting.LeftHand));
            Assert.True(SettingsManager.Instance.GetSetting(Setting.VolumeOn));
        }
    }

    [Fact]
    public void TheHelpersFollowChanges()
    {
        using var host = new GameTestHost();
        // Both helpers are fetched before the changes, so they must follow updates and not keep
        // their first answer.
        SettingAnimationHelper animation = SettingAnimationHelper.Instance;
        SettingNumberOfSuitsHelper suits = SettingNumberOfSuitsHelper.Instance;
        SettingsManager.Instance.UpdateSetting(Setting.FourSuits, true);
        Assert.Equal((SuitCount.Four, 2), (suits.CurrentSuitCountSetting, suits.GetSuitCountSettingIndex()));
        SettingsManager.Instance.UpdateSetting(Setting.TwoSuits, true);
        Assert.Equal((SuitCount.Two, 1), (suits.CurrentSuitCountSetting, suits.GetSuitCountSettingIndex()));

        SettingsManager.Instance.UpdateSetting(Setting.SlowAnimations, true);
        Assert.Equal(("Slow", 0), (animation.GetAnimationSettingString(), animation.GetAnimationSettingIndex()));
        // SlowAnimations was turned on just above, and Off still has to come out.
        SettingsManager.Instance.UpdateSetting(Setting.NoAnimations, true);
        Assert.Equal(("Off", 2), (animation.GetAnimationSettingString(), animation.GetAnimationSettingIndex()));
    }

    /// <summary>
    /// The rows are slow, fast and no animation. Off makes all four durations zero.
    /// </summary>
    [Theory]
    [InlineData("00000010", 0.15f, 0.175f, 0.375f, 0.2f)]
    [InlineData("00000000", 0.1f, 0.075f, 0.175f, 0.1f)]
    [InlineData("00000100", 0f, 0f, 0f, 0f)]
    public void AnimationTimings(string stored, float collect, float stock, float target, float flip)
    {
        using var host = new GameTestHost();
        Store(host, stored);
        SettingAnimationHelper a = SettingAnimationHelper.Instance;
        Assert.Equal((collect, stock, target, flip),
            (a.GetAutoCollectDuration(), a.GetStockInterval(), a.GetTargetAnimationDuration(), a.GetOpenCardAnimationDuration()));
    }
}
