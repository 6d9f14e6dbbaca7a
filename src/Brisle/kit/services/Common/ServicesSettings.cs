using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;

namespace Welkor.Wdk.Services.Common;

/// <summary>Where and how service calls go: application id, base URL (ending in "/"), time limit, compression threshold.</summary>
public partial class ServicesSettings
{
    /// <summary>Bodies of at least this many bytes are offered to gzip.</summary>
    public const uint DefaultMinimumCompressionLengthBytes = 512;

    /// <summary>The bound on each call, in seconds.</summary>
    public const float DefaultServiceTimeoutSeconds = 10f;

    /// <summary>The maker's production endpoint; the game's configuration may name another.</summary>
    public const string DefaultWelkorServiceUrl = "https://api.welkor.example/";

    public ServicesSettings(string? welkorAppId, string? serviceUrl, float serviceTimeout, uint minimumCompressionLength)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(welkorAppId, "welkorAppId");
        checks.NotNull(serviceUrl, "serviceUrl");
        checks.True(serviceTimeout >= 0f, "serviceTimeout >= 0f");
        if (!checks.IsSuccessful) return;
        WelkorAppId = welkorAppId;
        WelkorServiceUrl = serviceUrl;
        ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(serviceTimeout);
        MinimumCompressionLength = minimumCompressionLength;
    }

    private ServicesSettings(Builder builder)
    {
        WelkorAppId = builder.WelkorAppId;
        WelkorServiceUrl = builder.WelkorServiceUrl;
        ServiceTimeoutTimeSpan = builder.ServiceTimeoutTimeSpan;
        ThreadDispatcher = builder.ThreadDispatcher;
        MinimumCompressionLength = builder.MinimumCompressionLength;
    }

    public string? WelkorAppId { get; }
    public string? WelkorServiceUrl { get; }
    public TimeSpan ServiceTimeoutTimeSpan { get; }
    public float ServiceTimeout => (float)ServiceTimeoutTimeSpan.TotalSeconds;
    public ThreadDispatcherBase? ThreadDispatcher { get; }
    public uint? MinimumCompressionLength { get; } = DefaultMinimumCompressionLengthBytes;
}
