using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Operations;

/// <summary>
/// The game's process-wide operations, made once per device on first use, on the loop thread. The terms
/// manager is made last: its construction may already show a terms popup left pending by an earlier run.
/// </summary>
public sealed class OperationServices
{
    /// <summary>The tag of the scene object that carries the operations' components.</summary>
    public const string MainOperationsTag = "MainOperations";

    private OperationServices(HostContext host)
    {
        TosPpManager = new TosPpManager(
            host,
            static () => TaggedComponent<IKelExperimentSource>.Find(MainOperationsTag),
            static () => TosPpCoordinator.MainCoordinator);
    }

    public static OperationServices Instance => HostLocal<OperationServices>.Get(static () => new OperationServices(Host.Current));

    public TosPpManager TosPpManager { get; }
}
