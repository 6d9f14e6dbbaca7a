using Brisle.Build;
using Brisle.Platform.Engine;
using Brisle.Platform.Web;
using Brisle.Utilities;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;

namespace Brisle.Operations;

/// <summary>
/// The game's one service stack, made once per device on first use, on the loop thread: the main-thread
/// dispatcher, the service and network settings, the web client, the network and services packages (with the
/// service client every online service shares), and last the terms manager, whose construction may already
/// show a terms popup left pending by an earlier run.
/// </summary>
public sealed class OperationServices
{
    /// <summary>The tag of the scene object that carries the operations' components.</summary>
    public const string MainOperationsTag = "MainOperations";

    public const float ServiceTimeoutSeconds = 10f;
    public const uint MinimumCompressionLengthBytes = 512;

    private OperationServices(HostContext host)
    {
        ThreadDispatcher = new MainThreadDispatcher();
        ServicesSettings = new ServicesSettings.Builder
        {
            WelkorAppId = AppSettings.GetAppId(),
            WelkorServiceUrl = ServiceUrl(host),
            ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(ServiceTimeoutSeconds),
            ThreadDispatcher = ThreadDispatcher,
            MinimumCompressionLength = MinimumCompressionLengthBytes,
        }.Build();
        NetSettings = new NetSettings();
        WebClient = new WebClient(NetSettings, ThreadDispatcher);
        NetPackage = new NetPackage(WebClient, ThreadDispatcher, NetSettings, null);
        ServicesCommon = new ServicesCommonPackage(NetPackage, ServicesSettings);
        TosPpManager = new TosPpManager(
            host,
            static () => TaggedComponent<IKelExperimentSource>.Find(MainOperationsTag),
            static () => TosPpCoordinator.MainCoordinator);
    }

    public static OperationServices Instance => HostLocal<OperationServices>.Get(static () => new OperationServices(Host.Current));

    /// <summary>The stack when it has been built on this device, without building it: screens that only read its state use this.</summary>
    public static OperationServices? Existing(HostContext host) => host.TryGet<OperationServices>();

    /// <summary>The address given at start (a local fake, say), else the build's.</summary>
    public static string ServiceUrl(HostContext host) => host.TryGet<ServiceEndpoint>()?.BaseUrl ?? BuildSettings.Current.ServiceBaseUrl;

    public MainThreadDispatcher ThreadDispatcher { get; }
    public ServicesSettings ServicesSettings { get; }
    public NetSettings NetSettings { get; }
    public WebClient WebClient { get; }
    public NetPackage NetPackage { get; }
    public ServicesCommonPackage ServicesCommon { get; }
    public TosPpManager TosPpManager { get; }
}
