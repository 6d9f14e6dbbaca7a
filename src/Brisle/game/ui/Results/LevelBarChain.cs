namespace Brisle.UI;

/// <summary>
/// The whole level-bar chain of a win, worked out before anything animates: every level the points pass
/// through, and the level and points the player ends with. The results screen stores the end at once and
/// only animates the steps.
/// </summary>
public sealed class LevelBarChain
{
    private LevelBarChain(List<LevelBarStep> steps, int finalLevel, int finalXp)
    {
        Steps = steps;
        FinalLevel = finalLevel;
        FinalXp = finalXp;
    }

    public IReadOnlyList<LevelBarStep> Steps { get; }
    public int FinalLevel { get; }
    public int FinalXp { get; }
    public int LevelsGained => Steps.Count - 1;

    /// <param name="levelXpOf">the points needed to complete a level</param>
    public static LevelBarChain Plan(int level, int xp, int xpWon, Func<int, int> levelXpOf)
    {
        ArgumentNullException.ThrowIfNull(levelXpOf);
        var steps = new List<LevelBarStep>();
        int current = Math.Max(0, xp);
        int toPlace = Math.Max(0, xpWon);
        while (true)
        {
            // A level of no points would never end the chain; it counts as one point.
            int levelXp = Math.Max(1, levelXpOf(level));
            var step = new LevelBarStep(level, current, levelXp, current + toPlace);
            steps.Add(step);
            if (!step.FillsLevel) return new LevelBarChain(steps, level, step.Total);
            toPlace = step.Carry;
            current = 0;
            level++;
        }
    }
}
