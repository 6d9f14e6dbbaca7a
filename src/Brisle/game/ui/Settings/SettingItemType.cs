namespace Brisle.UI.Settings;

/// <summary>What a row of the settings list sets or opens. <c>Scoring</c> and <c>Statistics</c> have handlers but no row.</summary>
public enum SettingItemType
{
    NumberOfSuits = 0,
    RightHand = 1,
    ShowScoreboard = 2,
    Animations = 3,
    Scoring = 4,
    Statistics = 5,
    Sound = 6,
    Feedback = 7,
    Share = 8,
    Legal = 9,
}
