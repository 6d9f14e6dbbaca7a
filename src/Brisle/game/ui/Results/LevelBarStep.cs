namespace Brisle.UI;

/// <summary>
/// One level of the level-bar animation: the bar of <see cref="Level"/> fills from <see cref="FromXp"/>
/// toward <see cref="Total"/> points (the level's points before the step plus the points still to place).
/// </summary>
public readonly record struct LevelBarStep(int Level, int FromXp, int LevelXp, int Total)
{
    /// <summary>The points the progress text counts up to.</summary>
    public int ToXp => Math.Min(Total, LevelXp);

    /// <summary>The bar's target: full when the level is reached.</summary>
    public float EndValue => Total < LevelXp ? (float)Total / LevelXp : 1f;

    public bool FillsLevel => EndValue >= 1f;

    /// <summary>The points carried into the next level when this one fills.</summary>
    public int Carry => Math.Max(0, Total - LevelXp);
}
