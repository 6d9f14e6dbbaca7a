/*
 * Names the entries of the preference store through compile-time constants, so readers and writers
 * of a value share one text. The text, not the field name, identifies the stored value: a field
 * may be renamed freely, but a changed text would no longer find what a device has saved. In four
 * constants the two differ, so take the text from the value and do not derive it from the field
 * name.
 */
namespace Brisle.Utilities;

/// <summary>
/// Keys of the preference store. The texts name values already stored on players' devices and never change;
/// IsReplayGame, AttribGameWonCount and BackupSeedNumber are unused but keep their names reserved.
/// </summary>
public class TessarinePreferenceKeys
{
    public const string SeedNumber = "SeedNumber";
    public const string SuitCount = "SuitCount";
    public const string GameId = "GameId";
    public const string ShadowBoardString = "ShadowBoardString";
    public const string GameActionsString = "GameActionsString";
    public const string GameDuration = "GameDuration";
    public const string GameMoveCount = "GameMoveCount";
    public const string GameScore = "GameScore";
    /// <summary>
    /// A device may still hold a value under this text, so a new setting that reused it could read
    /// old data.
    /// </summary>
    public const string IsReplayGame = "IsReplayGame";
    public const string PlayerLevel = "PlayerLevel";
    public const string PlayerXP = "PlayerXP";
    public const string GameWonDate = "GameWonDate";
    public const string OneSuitStats = "OneSuitStats";
    /// <summary>
    /// The stored text has "Suit" in the singular where the field has "Suits"; the same holds for
    /// FourSuitsStats. Aligning them would lose the saved statistics.
    /// </summary>
    public const string TwoSuitsStats = "TwoSuitStats";
    public const string FourSuitsStats = "FourSuitStats";
    public const string TotalDurationStat = "TotalDurationStat";
    public const string Settings = "Settings";
    public const string PlayerId = "PlayerId";
    public const string ICId = "ICId";
    public const string ICSecret = "ICSecret";
    public const string WISTToken = "WISTToken";
    public const string WISTExpiresAt = "WISTExpiresAt";
    public const string AcceptedTosPP = "AcceptedTosPP";
    public const string AcceptedExperimentTosVersion = "AcceptedExperimentTosVersion";
    public const string AcceptedExperimentPpVersion = "AcceptedExperimentPpVersion";
    public const string AttribAppVersion = "AttribAppVersion";
    public const string AttribFirstCardMove = "AttribFirstCardMove";
    /// <summary>
    /// The text speaks of app loads, the field of game starts. Search for both when tracing this
    /// value.
    /// </summary>
    public const string AttribGameStartCount = "AttribAppDidLoadCount";
    /// <summary>
    /// Here too the text differs from the field, and it stays reserved although nothing uses it.
    /// </summary>
    public const string AttribGameWonCount = "AttribAppDidBecomeActiveCount";
    public const string AttribAttributedObjectTrackerKey = "AttribAttributedObjectTrackerKey";
    public const string AttribAttributedObjectTokenKey = "AttribAttributedObjectTokenKey";
    public const string AttribAttributedObjectNetworkKey = "AttribAttributedObjectNetworkKey";
    public const string AttribAttributedObjectCampaignKey = "AttribAttributedObjectCampaignKey";
    public const string AttribAttributedObjectAdGroupKey = "AttribAttributedObjectAdGroupKey";
    public const string AttribAttributedObjectAdIDKey = "AttribAttributedObjectAdIDKey";
    public const string SNUIDDeviceMappingCompleted = "SNUIDDeviceMappingCompleted";
    public const string TosPpOptionalSettingsTosClicked = "TosPpOptionalSettingsTosClicked";
    public const string TosPpOptionalSettingsPpClicked = "TosPpOptionalSettingsPpClicked";
    /// <summary>
    /// Has the same text as a bus message of TessarineMessengerEvents. They do not clash, since the
    /// store and the bus look names up separately.
    /// </summary>
    public const string TosPpOptionalTosClicked = "TosPpOptionalTosClicked";
    public const string TosPpOptionalPpClicked = "TosPpOptionalPpClicked";
    /// <summary>
    /// This text is also the beginning of the next two keys, so matching keys by prefix would catch
    /// all three.
    /// </summary>
    public const string MandatoryTosPPWaiting = "MandatoryTosPPWaiting";
    public const string MandatoryTosPPWaitingTosVersion = "MandatoryTosPPWaitingTosVersion";
    public const string MandatoryTosPPWaitingPpVersion = "MandatoryTosPPWaitingPpVersion";
    public const string BackupSeedNumber = "BackupSeedNumber";
    public const string AssetServerEndpointAddress = "AssetServerEndpointAddress";
}
