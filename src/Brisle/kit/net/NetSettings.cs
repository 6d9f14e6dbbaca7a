/*
 * Carries networking values from a mutable Builder into a NetSettings whose properties have no
 * setters. A Builder starts from the defaults or from an existing NetSettings, callers change its
 * fields, and Build copies them into a new object. A new setting has to be added to the Builder's
 * fields, its copying constructor, the private constructor and the properties; left out of the
 * copying constructor, it would fall back to its default whenever settings are rebuilt. Durations
 * are stored as TimeSpan, and the float members are views of them in seconds.
 */
namespace Welkor.Core.Net;

/// <summary>Request timeouts, the retry count and the connectivity-check values; read-only once made.</summary>
public class NetSettings
{
    public enum Implementation
    {
        Legacy = 0,
        WebRequest = 1,
    }

    /// <summary>The host the active connectivity check probes: the maker's service endpoint.</summary>
    public const string DefaultActiveCheckUrl = "api.welkor.com";
    public const int DefaultActiveCheckPort = 80;
    /// <summary>
    /// A share of the request's own timeout: with 0.5 and the default 60 seconds, a request counts
    /// as lagging after 30.
    /// </summary>
    public const float DefaultLagSignalThresholdFraction = 0.5f;
    public const int DefaultMaxInternalErrorRetries = 3;
    public const int DefaultMaxConcurrentRequests = 10;
    /// <summary>
    /// Applies to the name look-up and to the connect separately, so one check can take up to about
    /// 20 seconds.
    /// </summary>
    public static readonly TimeSpan DefaultActiveCheckTimeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Waiting time added after the connect and counted within its timeout; zero adds none.
    /// </summary>
    public static readonly TimeSpan DefaultActiveCheckArtificialLatency = TimeSpan.Zero;
    /// <summary>
    /// Counted from the end of one check to the start of the next, not from start to start.
    /// </summary>
    public static readonly TimeSpan DefaultPeriodicCheckDelay = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(60);
    /// <summary>Zero: no progress timeout.</summary>
    public static readonly TimeSpan DefaultRequestProgressTimeout = TimeSpan.Zero;
    public static readonly TimeSpan DefaultWebQueueWaitForInternetTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Gives the same values as new Builder().Build().
    /// </summary>
    public NetSettings() : this(new Builder())
    {
    }

    /// <summary>
    /// Copies value types and strings, so changing or reusing the builder afterwards leaves
    /// settings already built alone.
    /// </summary>
    private NetSettings(Builder b)
    {
        ActiveCheckTimeoutTimeSpan = b.ActiveCheckTimeoutTimeSpan;
        ActiveCheckArtificialLatency = b.ActiveCheckArtificialLatency;
        PeriodicCheckDelayTimeSpan = b.PeriodicCheckDelayTimeSpan;
        ActiveCheckUrl = b.ActiveCheckUrl;
        ActiveCheckPort = b.ActiveCheckPort;
        LagSignalThresholdFraction = b.LagSignalThresholdFraction;
        DefaultTimeoutTimeSpan = b.DefaultTimeoutTimeSpan;
        DefaultProgressTimeoutTimeSpan = b.DefaultProgressTimeoutTimeSpan;
        MaxInternalErrorRetries = b.MaxInternalErrorRetries;
        MaxConcurrentRequests = b.MaxConcurrentRequests;
        WebQueueWaitForInternetTimeoutTimeSpan = b.WebQueueWaitForInternetTimeoutTimeSpan;
        RequestImplementation = b.RequestImplementation;
    }

    public TimeSpan ActiveCheckTimeoutTimeSpan { get; }
    /// <summary>
    /// The cast to float keeps about seven significant digits; use the TimeSpan where exact ticks
    /// matter.
    /// </summary>
    public float ActiveCheckTimeout => (float)ActiveCheckTimeoutTimeSpan.TotalSeconds;
    public TimeSpan ActiveCheckArtificialLatency { get; }
    public TimeSpan PeriodicCheckDelayTimeSpan { get; }
    public float PeriodicCheckDelay => (float)PeriodicCheckDelayTimeSpan.TotalSeconds;
    /// <summary>
    /// A bare host name without scheme or path: NetStatus passes it to the DNS look-up and to the
    /// TCP connect.
    /// </summary>
    public string ActiveCheckUrl { get; }
    public int ActiveCheckPort { get; }
    public float LagSignalThresholdFraction { get; }
    public TimeSpan DefaultTimeoutTimeSpan { get; }
    public float DefaultTimeout => (float)DefaultTimeoutTimeSpan.TotalSeconds;
    public TimeSpan DefaultProgressTimeoutTimeSpan { get; }
    public float DefaultProgressTimeout => (float)DefaultProgressTimeoutTimeSpan.TotalSeconds;
    public int MaxInternalErrorRetries { get; }
    public int MaxConcurrentRequests { get; }
    public TimeSpan WebQueueWaitForInternetTimeoutTimeSpan { get; }
    public float WebQueueWaitForInternetTimeout => (float)WebQueueWaitForInternetTimeoutTimeSpan.TotalSeconds;
    public Implementation RequestImplementation { get; }

    public class Builder
    {
        public TimeSpan ActiveCheckTimeoutTimeSpan = DefaultActiveCheckTimeout;
        public TimeSpan ActiveCheckArtificialLatency = DefaultActiveCheckArtificialLatency;
        public TimeSpan PeriodicCheckDelayTimeSpan = DefaultPeriodicCheckDelay;
        public string ActiveCheckUrl = DefaultActiveCheckUrl;
        public int ActiveCheckPort = DefaultActiveCheckPort;
        public float LagSignalThresholdFraction = DefaultLagSignalThresholdFraction;
        public TimeSpan DefaultTimeoutTimeSpan = DefaultRequestTimeout;
        public TimeSpan DefaultProgressTimeoutTimeSpan = DefaultRequestProgressTimeout;
        public int MaxInternalErrorRetries = DefaultMaxInternalErrorRetries;
        public int MaxConcurrentRequests = DefaultMaxConcurrentRequests;
        public TimeSpan WebQueueWaitForInternetTimeoutTimeSpan = DefaultWebQueueWaitForInternetTimeout;
        /// <summary>
        /// Without this initializer the field would be Legacy, the enum's zero value.
        /// </summary>
        public Implementation RequestImplementation = Implementation.WebRequest;

        public Builder()
        {
        }

        /// <summary>
        /// Starting point for changing a few values of finished settings: set DefaultTimeout to 30
        /// on the new builder, call Build, and the result differs only in that timeout.
        /// </summary>
        public Builder(NetSettings settings)
        {
            ActiveCheckTimeoutTimeSpan = settings.ActiveCheckTimeoutTimeSpan;
            ActiveCheckArtificialLatency = settings.ActiveCheckArtificialLatency;
            PeriodicCheckDelayTimeSpan = settings.PeriodicCheckDelayTimeSpan;
            ActiveCheckUrl = settings.ActiveCheckUrl;
            ActiveCheckPort = settings.ActiveCheckPort;
            LagSignalThresholdFraction = settings.LagSignalThresholdFraction;
            DefaultTimeoutTimeSpan = settings.DefaultTimeoutTimeSpan;
            DefaultProgressTimeoutTimeSpan = settings.DefaultProgressTimeoutTimeSpan;
            MaxInternalErrorRetries = settings.MaxInternalErrorRetries;
            MaxConcurrentRequests = settings.MaxConcurrentRequests;
            WebQueueWaitForInternetTimeoutTimeSpan = settings.WebQueueWaitForInternetTimeoutTimeSpan;
            RequestImplementation = settings.RequestImplementation;
        }

        /// <summary>
        /// Writes through to ActiveCheckTimeoutTimeSpan, so the last write to either wins: setting
        /// 2.5 here stores 2.5 seconds there. FromSeconds throws on NaN and on values too large for
        /// a TimeSpan.
        /// </summary>
        public float ActiveCheckTimeout
        {
            get => (float)ActiveCheckTimeoutTimeSpan.TotalSeconds;
            set => ActiveCheckTimeoutTimeSpan = TimeSpan.FromSeconds(value);
        }

        public float PeriodicCheckDelay
        {
            get => (float)PeriodicCheckDelayTimeSpan.TotalSeconds;
            set => PeriodicCheckDelayTimeSpan = TimeSpan.FromSeconds(value);
        }

        public float DefaultTimeout
        {
            get => (float)DefaultTimeoutTimeSpan.TotalSeconds;
            set => DefaultTimeoutTimeSpan = TimeSpan.FromSeconds(value);
        }

        public float DefaultProgressTimeout
        {
            get => (float)DefaultProgressTimeoutTimeSpan.TotalSeconds;
            set => DefaultProgressTimeoutTimeSpan = TimeSpan.FromSeconds(value);
        }

        public float WebQueueWaitForInternetTimeout
        {
            get => (float)WebQueueWaitForInternetTimeoutTimeSpan.TotalSeconds;
            set => WebQueueWaitForInternetTimeoutTimeSpan = TimeSpan.FromSeconds(value);
        }

        /// <summary>
        /// Can be called repeatedly; each call makes a separate object from the fields' current
        /// values.
        /// </summary>
        public NetSettings Build() => new(this);
    }
}
