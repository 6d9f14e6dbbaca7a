/*
 * Carries the tuning values of the analytics package from a mutable builder into a get-only
 * snapshot. A caller creates Builder with the app id and version, overwrites the fields that
 * should differ from their defaults, and calls Build, which validates them and lets the private
 * constructor copy them. The copy happens once, so later assignments to the builder do not reach
 * settings already built, though objects such as the adapter and the demographic are shared by
 * reference. A new option needs a builder field with its default, a property, a copy line and, if
 * its range is limited, a check in Build.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

/// <summary>The analytics package's settings, made by <see cref="Builder"/>; every default is named below with its unit.</summary>
public sealed record AnalyticsSettings
{
    /// <summary>
    /// The time spans are static readonly because C# has no TimeSpan constants. The numeric
    /// defaults are const, so their values are compiled into any assembly that uses them, and
    /// changing one takes effect there only after a rebuild.
    /// </summary>
    public static readonly TimeSpan DefaultNewSessionAfterInactivityTimeSpan = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan DefaultAutoSaveEndSessionAfterTimeSpan = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Seeds the language, demographic and notification spans of the builder, so changing it moves
    /// all three; visits have their own twelve-hour default.
    /// </summary>
    public static readonly TimeSpan DefaultBetweenFactLogTimeSpan = TimeSpan.FromDays(7);
    public static readonly TimeSpan DefaultBetweenVisitLogTimeSpan = TimeSpan.FromHours(12);
    /// <summary>
    /// A frame duration, not a rate: 1000 / 66.666664 is about 15 frames per second, and a larger
    /// value means slower frames.
    /// </summary>
    public const float DefaultLowFrameRateInMs = 66.666664f;
    /// <summary>
    /// Seeds three builder fields: the frame rate, recorded event and code flow multipliers.
    /// </summary>
    public const float DefaultLimiterMultiplier = 2.0f;
    public static readonly TimeSpan DefaultSendFpsForHighFrameRatesTimeSpan = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan DefaultSendFpsForLowFrameRatesTimeSpan = TimeSpan.FromSeconds(15);
    /// <summary>One bucket per millisecond.</summary>
    public const int DefaultMaxFrameTimeStored = 250;
    public static readonly TimeSpan DefaultDiscardRecordedEventTimeSpan = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan DefaultMissingCodeFlowTimeSpan = TimeSpan.FromMinutes(5);
    /// <summary>
    /// Seeds the send interval of both recorded events and code flows; set the builder fields to
    /// tune them apart.
    /// </summary>
    public static readonly TimeSpan DefaultSendTelemetryEveryTimeSpan = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan DefaultMaxRecordedEventTime = TimeSpan.FromMinutes(1);
    public const double DefaultRecordedEventTimePowerBase = 1.5;
    /// <summary>Begun events or flows, and sample keys.</summary>
    public const int DefaultTelemetryLimit = 500;
    public static readonly TimeSpan DefaultTelemetryHeartBeatPeriod = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Reached only through Build, after its checks have passed, so nothing is validated again
    /// here. An option left out of this list would silently keep its type's default whatever the
    /// builder held.
    /// </summary>
    private AnalyticsSettings(Builder builder)
    {
        AppId = builder.AppId;
        AppVersion = builder.AppVersion;
        IsOffline = builder.IsOffline;
        Environment = builder.Environment;
        UserAcquisitionAdapter = builder.UserAcquisitionAdapter;
        ColdStartLoadTime = builder.ColdStartLoadTime;
        TrackNonCritical = builder.TrackNonCritical;
        WasAlreadyInstalled = builder.WasAlreadyInstalled;
        LogServiceFacade = builder.LogServiceFacade;
        LogServiceAnalyticsRequired = builder.LogServiceAnalyticsRequired;
        // The null-forgiving mark leans on the Demographic check in Build, since the builder field
        // is nullable and this property is not. Removing that check would let null through here
        // without a compiler warning.
        Demographic = builder.Demographic!;
        NewSessionAfterInactivityTimeSpan = builder.NewSessionAfterInactivityTimeSpan;
        AutoSaveEndSessionAfterTimeSpan = builder.AutoSaveEndSessionAfterTimeSpan;
        BetweenLanguageLogTimeSpan = builder.BetweenLanguageLogTimeSpan;
        BetweenDemographicLogTimeSpan = builder.BetweenDemographicLogTimeSpan;
        BetweenNotificationLogTimeSpan = builder.BetweenNotificationLogTimeSpan;
        BetweenVisitLogTimeSpan = builder.BetweenVisitLogTimeSpan;
        LowFrameRateInMs = builder.LowFrameRateInMs;
        FrameRateLimiterMultiplier = builder.FrameRateLimiterMultiplier;
        SendFpsToBackendForHighFrameRatesTimeSpan = builder.SendFpsToBackendForHighFrameRatesTimeSpan;
        SendFpsToBackendForLowFrameRatesTimeSpan = builder.SendFpsToBackendForLowFrameRatesTimeSpan;
        MaxFrameTimeStored = builder.MaxFrameTimeStored;
        DiscardRecordedEventTimeSpan = builder.DiscardRecordedEventTimeSpan;
        MissingCodeFlowTimeSpan = builder.MissingCodeFlowTimeSpan;
        SendRecordedEventEveryTimeSpan = builder.SendRecordedEventEveryTimeSpan;
        SentRecordedEventLimiterMultiplier = builder.SentRecordedEventLimiterMultiplier;
        SendCodeFlowEveryTimeSpan = builder.SendCodeFlowEveryTimeSpan;
        SentCodeFlowLimiterMultiplier = builder.SentCodeFlowLimiterMultiplier;
        MaxRecordedEventTime = builder.MaxRecordedEventTime;
        RecordedEventTimePowerBase = builder.RecordedEventTimePowerBase;
        TelemetryCodeFlowLimit = builder.TelemetryCodeFlowLimit;
        TelemetryRecordEventLimit = builder.TelemetryRecordEventLimit;
        TelemetryHeartBeatPeriod = builder.TelemetryHeartBeatPeriod;
    }

    /// <summary>
    /// None of the properties has an init accessor, so a with expression can only clone the record;
    /// different values need another Build.
    /// </summary>
    public string AppId { get; }

    public string AppVersion { get; }

    public bool IsOffline { get; }

    /// <summary>
    /// The enum of this namespace, which name lookup finds before System.Environment even where
    /// System is imported.
    /// </summary>
    public Environment Environment { get; }

    public UserAcquisitionAdapterBase? UserAcquisitionAdapter { get; }

    public int ColdStartLoadTime { get; }

    public bool TrackNonCritical { get; }

    public bool WasAlreadyInstalled { get; }

    public LogServiceBase? LogServiceFacade { get; }

    public bool LogServiceAnalyticsRequired { get; }

    public Demographic Demographic { get; }

    public TimeSpan NewSessionAfterInactivityTimeSpan { get; }

    public TimeSpan AutoSaveEndSessionAfterTimeSpan { get; }

    public TimeSpan BetweenLanguageLogTimeSpan { get; }

    public TimeSpan BetweenDemographicLogTimeSpan { get; }

    public TimeSpan BetweenNotificationLogTimeSpan { get; }

    public TimeSpan BetweenVisitLogTimeSpan { get; }

    public float LowFrameRateInMs { get; }

    public float FrameRateLimiterMultiplier { get; }

    public TimeSpan SendFpsToBackendForHighFrameRatesTimeSpan { get; }

    public TimeSpan SendFpsToBackendForLowFrameRatesTimeSpan { get; }

    public int MaxFrameTimeStored { get; }

    public TimeSpan DiscardRecordedEventTimeSpan { get; }

    public TimeSpan MissingCodeFlowTimeSpan { get; }

    public TimeSpan SendRecordedEventEveryTimeSpan { get; }

    public float SentRecordedEventLimiterMultiplier { get; }

    public TimeSpan SendCodeFlowEveryTimeSpan { get; }

    public float SentCodeFlowLimiterMultiplier { get; }

    public TimeSpan MaxRecordedEventTime { get; }

    public double RecordedEventTimePowerBase { get; }

    public int TelemetryCodeFlowLimit { get; }

    public int TelemetryRecordEventLimit { get; }

    public TimeSpan TelemetryHeartBeatPeriod { get; }

    /// <summary>
    /// Nested so that it can call the private constructor and use the default constants
    /// unqualified. The fields are plain and public, so values are judged in Build rather than on
    /// assignment.
    /// </summary>
    public sealed class Builder
    {
        public string AppId;
        public string AppVersion;
        public bool IsOffline = false;
        /// <summary>
        /// Production is the starting value, so a development or sandbox build has to set this
        /// itself.
        /// </summary>
        public Environment Environment = Environment.Production;
        public UserAcquisitionAdapterBase? UserAcquisitionAdapter = null;
        public int ColdStartLoadTime = 0;
        public bool TrackNonCritical = true;
        public bool WasAlreadyInstalled = false;
        public LogServiceBase? LogServiceFacade = null;
        /// <summary>
        /// Build accepts true here together with a null LogServiceFacade, which is what an
        /// untouched builder holds.
        /// </summary>
        public bool LogServiceAnalyticsRequired = true;
        /// <summary>
        /// Created once per builder, not per Build: two settings built from one builder share this
        /// instance unless the field is reassigned in between.
        /// </summary>
        public Demographic? Demographic = new Demographic();
        public TimeSpan NewSessionAfterInactivityTimeSpan = DefaultNewSessionAfterInactivityTimeSpan;
        public TimeSpan AutoSaveEndSessionAfterTimeSpan = DefaultAutoSaveEndSessionAfterTimeSpan;
        public TimeSpan BetweenLanguageLogTimeSpan = DefaultBetweenFactLogTimeSpan;
        public TimeSpan BetweenDemographicLogTimeSpan = DefaultBetweenFactLogTimeSpan;
        public TimeSpan BetweenNotificationLogTimeSpan = DefaultBetweenFactLogTimeSpan;
        public TimeSpan BetweenVisitLogTimeSpan = DefaultBetweenVisitLogTimeSpan;
        public float LowFrameRateInMs = DefaultLowFrameRateInMs;
        public float FrameRateLimiterMultiplier = DefaultLimiterMultiplier;
        public TimeSpan SendFpsToBackendForHighFrameRatesTimeSpan = DefaultSendFpsForHighFrameRatesTimeSpan;
        public TimeSpan SendFpsToBackendForLowFrameRatesTimeSpan = DefaultSendFpsForLowFrameRatesTimeSpan;
        public int MaxFrameTimeStored = DefaultMaxFrameTimeStored;
        public TimeSpan DiscardRecordedEventTimeSpan = DefaultDiscardRecordedEventTimeSpan;
        public TimeSpan MissingCodeFlowTimeSpan = DefaultMissingCodeFlowTimeSpan;
        public TimeSpan SendRecordedEventEveryTimeSpan = DefaultSendTelemetryEveryTimeSpan;
        public float SentRecordedEventLimiterMultiplier = DefaultLimiterMultiplier;
        public TimeSpan SendCodeFlowEveryTimeSpan = DefaultSendTelemetryEveryTimeSpan;
        public float SentCodeFlowLimiterMultiplier = DefaultLimiterMultiplier;
        public TimeSpan MaxRecordedEventTime = DefaultMaxRecordedEventTime;
        public double RecordedEventTimePowerBase = DefaultRecordedEventTimePowerBase;
        public int TelemetryCodeFlowLimit = DefaultTelemetryLimit;
        public int TelemetryRecordEventLimit = DefaultTelemetryLimit;
        public TimeSpan TelemetryHeartBeatPeriod = DefaultTelemetryHeartBeatPeriod;

        public Builder(string appId, string appVersion)
        {
            // IsSuccessful is not read here, so both values are stored whatever the checks found.
            // Build repeats the two checks and is the one to refuse.
            var checks = new MultiPreconditions();
            checks.NotNull(appId, "appId");
            checks.NotNull(appVersion, "appVersion");
            AppId = appId;
            AppVersion = appVersion;
        }

        /// <summary>Every check is evaluated and reported; any failure gives no settings.</summary>
        public AnalyticsSettings? Build()
        {
            // A new collector for each call, so failures of an earlier Build do not carry over:
            // correct the field and call Build again on the same builder.
            var checks = new MultiPreconditions();
            // Checked again although the constructor did so, because the public fields can be
            // reassigned after construction.
            checks.NotNull(AppId, "appId");
            checks.NotNull(AppVersion, "appVersion");
            checks.NotNull(Demographic, "Demographic");
            checks.True(ColdStartLoadTime >= 0, "ColdStartLoadTime >= 0");
            // Zero passes, NaN does not, since every ordered comparison with NaN is false. The
            // same holds for the other floating-point checks that use >= 0.
            checks.True(LowFrameRateInMs >= 0, "LowFrameRateInMs >= 0");
            // Strictly positive, unlike the recorded event and code flow multipliers below, which
            // may be zero.
            checks.True(FrameRateLimiterMultiplier > 0, "FrameRateLimiterMultiplier > 0");
            checks.True(MaxFrameTimeStored >= 0, "MaxFrameTimeStored >= 0");
            checks.True(SentRecordedEventLimiterMultiplier >= 0, "SentRecordedEventLimiterMultiplier >= 0");
            checks.True(SentCodeFlowLimiterMultiplier >= 0, "SentCodeFlowLimiterMultiplier >= 0");
            checks.True(RecordedEventTimePowerBase >= 0, "RecordedEventTimePowerBase >= 0");
            // The only TimeSpan with a range check; the others are copied as given. A period of
            // one tick passes, zero or a negative one fails.
            checks.True(TelemetryHeartBeatPeriod > TimeSpan.Zero, "TelemetryHeartBeatPeriod > TimeSpan.Zero");
            // Read after the last check so that one call covers all the failures together. Callers
            // must handle null, as this method itself raises no exception for a bad value.
            return checks.IsSuccessful ? new AnalyticsSettings(this) : null;
        }
    }
}
