namespace Brisle.Utilities;

/// <summary>Kinds of between-games tasks; the number is the priority (lower runs first).</summary>
public enum TessarineTaskType
{
    TrophyPopup = 0,
    Interstitial = 1,
    IdfaPopup = 2,
    DeckDrainCheck = 3,
    BackgroundDrainCheck = 4,
    GameStart = 5,
    PlayInfoBar = 6,
    EasyToWin = 7,
    DeckDrained = 8,
    BackgroundDrained = 9,
    ExclusiveOffer = 10,
}
