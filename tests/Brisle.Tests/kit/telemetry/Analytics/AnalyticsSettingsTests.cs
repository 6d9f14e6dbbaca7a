/*
 * Checks the defaults that AnalyticsSettings.Builder fills in, and that Build answers with null
 * instead of an exception when a value fails its check.
 */
using Welkor.Metrics.Analytics;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

public class AnalyticsSettingsTests
{
    [Fact]
    public void TheBuilderStartsFromTheDocumentedDefaults()
    {
        AnalyticsSettings settings = new AnalyticsSettings.Builder("app", "1.0").Build()!;

        Assert.Equal(TimeSpan.FromMinutes(15), settings.NewSessionAfterInactivityTimeSpan);
        Assert.Equal(TimeSpan.FromMinutes(1), settings.AutoSaveEndSessionAfterTimeSpan);
        Assert.Equal(TimeSpan.FromDays(7), settings.BetweenLanguageLogTimeSpan);
        Assert.Equal(TimeSpan.FromHours(12), settings.BetweenVisitLogTimeSpan);
        // Environment is written in full because System has a type of the same name.
        Assert.Equal((Welkor.Metrics.Analytics.Environment.Production, true, true, 250, 500),
            (settings.Environment, settings.TrackNonCritical, settings.LogServiceAnalyticsRequired, settings.MaxFrameTimeStored,
                settings.TelemetryRecordEventLimit));
        Assert.NotNull(settings.Demographic);
    }

    /// <summary>
    /// Each row breaks one value and leaves the others at their defaults, so a null result can be
    /// put down to that value. Zero is tried for the frame rate multiplier and the heartbeat
    /// period, null or a negative number for the others.
    /// </summary>
    public static TheoryData<Action<AnalyticsSettings.Builder>> InvalidChanges => new()
    {
        b => b.Demographic = null,
        b => b.ColdStartLoadTime = -1,
        b => b.LowFrameRateInMs = -0.5f,
        b => b.FrameRateLimiterMultiplier = 0,
        b => b.MaxFrameTimeStored = -1,
        b => b.SentRecordedEventLimiterMultiplier = -1,
        b => b.SentCodeFlowLimiterMultiplier = -1,
        b => b.RecordedEventTimePowerBase = -1,
        b => b.TelemetryHeartBeatPeriod = TimeSpan.Zero,
    };

    [Theory]
    [MemberData(nameof(InvalidChanges))]
    public void AnyFailedCheckGivesNoSettings(Action<AnalyticsSettings.Builder> change)
    {
        var builder = new AnalyticsSettings.Builder("app", "1.0");
        change(builder);
        Assert.Null(builder.Build());
    }
}
