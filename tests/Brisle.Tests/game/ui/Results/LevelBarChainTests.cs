/*
 * Checks LevelBarChain.Plan, which splits won points into one bar step for each level they reach,
 * carrying what is left over into the next. It is given a start level, the points already held,
 * the points won and a function for what a level needs, here the local Xp.
 */
using Brisle.UI;

namespace Brisle.Tests.game.ui.Results;

public class LevelBarChainTests
{
    /// <summary>
    /// From level 3 on a level needs 250, so the 140 carried into level 4 below do not fill it.
    /// </summary>
    private static int Xp(int level) => level switch { 1 => 150, 2 => 200, _ => 250 };

    [Fact]
    public void APartialWinStaysInItsLevel()
    {
        LevelBarChain c = LevelBarChain.Plan(1, 20, 100, Xp);
        LevelBarStep s = Assert.Single(c.Steps);
        // 20 + 100 = 120 of 150, so the bar stops at 0.8.
        Assert.Equal((20, 120, 120f / 150f, false), (s.FromXp, s.ToXp, s.EndValue, s.FillsLevel));
        Assert.Equal((1, 120, 0), (c.FinalLevel, c.FinalXp, c.LevelsGained));
    }

    [Fact]
    public void AnExactFillLevelsUpOnceAndAnimatesAnEmptyBarOfTheNextLevel()
    {
        LevelBarChain c = LevelBarChain.Plan(1, 50, 100, Xp);
        Assert.Equal(2, c.Steps.Count);
        Assert.True(c.Steps[0].FillsLevel);
        // 50 + 100 = 150 uses up level 1 exactly; nothing is carried, yet level 2 still gets a
        // step from 0 to 0.
        Assert.Equal(new LevelBarStep(2, 0, 200, 0), c.Steps[1]);
        Assert.Equal(0f, c.Steps[1].EndValue);
        Assert.Equal((2, 0, 1), (c.FinalLevel, c.FinalXp, c.LevelsGained));
    }

    [Fact]
    public void ALargeWinCrossesSeveralLevelsCarryingTheRest()
    {
        // 140 + 600: 150 fills level 1 (carry 590), 200 fills level 2 (carry 390), 250 fills level 3 (carry 140).
        LevelBarChain c = LevelBarChain.Plan(1, 140, 600, Xp);
        Assert.Equal(new[] { 1, 2, 3, 4 }, c.Steps.Select(s => s.Level));
        Assert.Equal(new[] { 140, 0, 0, 0 }, c.Steps.Select(s => s.FromXp));
        Assert.Equal(new[] { 150, 200, 250, 140 }, c.Steps.Select(s => s.ToXp));
        Assert.Equal((4, 140, 3), (c.FinalLevel, c.FinalXp, c.LevelsGained));
    }
}
