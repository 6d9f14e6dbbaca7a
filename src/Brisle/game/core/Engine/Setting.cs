namespace Brisle.Board.Engine;

/// <summary>The player's on/off settings; the value is also the flag's place in the stored text.</summary>
public enum Setting
{
    OneSuit = 0,
    TwoSuits = 1,
    FourSuits = 2,
    LeftHand = 3,
    HideScoreboard = 4,
    NoAnimations = 5,
    SlowAnimations = 6,
    VolumeOn = 7,
}
