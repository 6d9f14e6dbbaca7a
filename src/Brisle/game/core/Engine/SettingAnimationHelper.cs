using Brisle.Utilities;

namespace Brisle.Board.Engine;

/// <summary>The animation speed chosen in the settings and the timings that follow from it.</summary>
public sealed class SettingAnimationHelper
{
    private AnimationSetting _currentAnimationSetting;

    public SettingAnimationHelper()
    {
        _currentAnimationSetting = Compute();
        TessarineMessenger.AddListener<Setting, bool>(TessarineMessengerEvents.SettingUpdated, OnSettingUpdated);
    }

    public static SettingAnimationHelper Instance => HostLocal<SettingAnimationHelper>.Get(static () => new SettingAnimationHelper());

    public AnimationSetting CurrentAnimationSetting => _currentAnimationSetting;

    public int GetAnimationSettingIndex() => (int)_currentAnimationSetting;

    public string GetAnimationSettingString() => _currentAnimationSetting.ToString();

    /// <summary>Seconds per card of a collected run.</summary>
    public float GetAutoCollectDuration() => Pick(0.15f, 0.1f);

    /// <summary>Seconds between the cards of a dealt row.</summary>
    public float GetStockInterval() => Pick(0.175f, 0.075f);

    /// <summary>Seconds of a card's move toward a holder.</summary>
    public float GetTargetAnimationDuration() => Pick(0.375f, 0.175f);

    /// <summary>Seconds of half a card flip.</summary>
    public float GetOpenCardAnimationDuration() => Pick(0.2f, 0.1f);

    private float Pick(float slow, float fast) => _currentAnimationSetting switch
    {
        AnimationSetting.Slow => slow,
        AnimationSetting.Fast => fast,
        _ => 0f,
    };

    private void OnSettingUpdated(Setting setting, bool newValue)
    {
        if (setting is Setting.NoAnimations or Setting.SlowAnimations) _currentAnimationSetting = Compute();
    }

    private static AnimationSetting Compute()
    {
        SettingsManager settings = SettingsManager.Instance;
        if (settings.GetSetting(Setting.NoAnimations)) return AnimationSetting.Off;
        return settings.GetSetting(Setting.SlowAnimations) ? AnimationSetting.Slow : AnimationSetting.Fast;
    }
}
