/*
 * Pins the texts the screens print for times, level progress and seeds by calling the static
 * ScreenTexts helpers directly, without a scene.
 */
using Brisle.UI;

namespace Brisle.Tests.game.ui;

public class ScreenTextsTests
{
    /// <summary>
    /// Minutes run on past 59 because there is no hour part, so 4500 s reads "75:00"; a negative
    /// time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(65, "1:05")]
    [InlineData(307, "5:07")]
    [InlineData(3600, "60:00")]
    [InlineData(4500, "75:00")]
    [InlineData(-5, "0:00")]
    public void ClockTextsHaveNoHoursAndTwoDigitSeconds(int seconds, string text) =>
        Assert.Equal(text, ScreenTexts.MinutesSeconds(seconds));

    [Theory]
    [InlineData(0, "0:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(360000, "100:00:00")]
    public void TotalTimeHasUnpaddedHours(int seconds, string text) =>
        Assert.Equal(text, ScreenTexts.HoursMinutesSeconds(seconds));

    /// <summary>
    /// 149 of 150 is 99.33 %, shown as 99%. A level size of 0 gives 0% and an empty bar, whatever
    /// the xp.
    /// </summary>
    [Theory]
    [InlineData(0, 150, "0%", 0f)]
    [InlineData(149, 150, "99%", 149f / 150f)]
    [InlineData(150, 150, "100%", 1f)]
    [InlineData(1, 3, "33%", 1f / 3f)]
    [InlineData(5, 0, "0%", 0f)]
    public void LevelPercentIsTruncatedNeverRoundedUp(int xp, int levelXp, string percent, float fill)
    {
        Assert.Equal(percent, ScreenTexts.PercentText(xp, levelXp));
        Assert.Equal(fill, ScreenTexts.LevelFill(xp, levelXp), 5);
    }

    [Fact]
    public void SeedLabel() => Assert.Equal("Seed: 399998", ScreenTexts.SeedText(399998));
}
