/*
 * Collects settings in mutable fields, starting from the defaults or from existing settings. Build
 * checks them and passes the builder to the private ServicesSettings constructor, which copies
 * each field without checks of its own.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;

namespace Welkor.Wdk.Services.Common;

public partial class ServicesSettings
{
    public class Builder
    {
        /// <summary>
        /// Has no default, so it must be set before Build or the first check there fails.
        /// </summary>
        public string? WelkorAppId;
        public string? WelkorServiceUrl = DefaultWelkorServiceUrl;
        public TimeSpan ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(DefaultServiceTimeoutSeconds);
        public ThreadDispatcherBase? ThreadDispatcher;
        public uint? MinimumCompressionLength = DefaultMinimumCompressionLengthBytes;

        public Builder()
        {
        }

        /// <summary>
        /// Copies every setting, the dispatcher included, so one value can be changed while the
        /// rest carry over.
        /// </summary>
        public Builder(ServicesSettings settings)
        {
            WelkorAppId = settings.WelkorAppId;
            WelkorServiceUrl = settings.WelkorServiceUrl;
            ServiceTimeoutTimeSpan = settings.ServiceTimeoutTimeSpan;
            ThreadDispatcher = settings.ThreadDispatcher;
            MinimumCompressionLength = settings.MinimumCompressionLength;
        }

        /// <summary>Reports what is wrong but builds the settings whatever the checks found.</summary>
        public ServicesSettings Build()
        {
            Preconditions.NotNull(WelkorAppId, "ServicesSettings.WelkorAppId");
            Preconditions.NotNullOrEmpty(WelkorServiceUrl, "WelkorServiceUrl is null/empty.");
            // Zero passes; only a negative time span is reported.
            Preconditions.True(ServiceTimeoutTimeSpan.TotalSeconds >= 0, "ServiceTimeoutTimeSpan is negative.");
            return new ServicesSettings(this);
        }
    }
}
