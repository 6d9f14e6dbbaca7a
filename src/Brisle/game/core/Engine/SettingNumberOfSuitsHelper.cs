using Brisle.Utilities;

namespace Brisle.Board.Engine;

/// <summary>The suit count of the next new game, as chosen in the settings.</summary>
public sealed class SettingNumberOfSuitsHelper
{
    private SuitCount _currentSuitCount;

    public SettingNumberOfSuitsHelper()
    {
        _currentSuitCount = Compute();
        TessarineMessenger.AddListener<Setting, bool>(TessarineMessengerEvents.SettingUpdated, OnSettingUpdated);
    }

    public static SettingNumberOfSuitsHelper Instance => HostLocal<SettingNumberOfSuitsHelper>.Get(static () => new SettingNumberOfSuitsHelper());

    public SuitCount CurrentSuitCountSetting => _currentSuitCount;

    /// <summary>The place of the suit choice in the settings screen: 0 one suit, 1 two, 2 four.</summary>
    public int GetSuitCountSettingIndex() => _currentSuitCount switch
    {
        SuitCount.Two => 1,
        SuitCount.Four => 2,
        _ => 0,
    };

    private void OnSettingUpdated(Setting setting, bool newValue) => _currentSuitCount = Compute();

    private static SuitCount Compute()
    {
        SettingsManager settings = SettingsManager.Instance;
        if (settings.GetSetting(Setting.TwoSuits)) return SuitCount.Two;
        return settings.GetSetting(Setting.FourSuits) ? SuitCount.Four : SuitCount.One;
    }
}
