using System.Text.Json;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Sdk;
using Brisle.Platform.Web;
using Brisle.Board;
using Brisle.Utilities;
using Welkor.Core.Tasks;
using BoardController = Brisle.Board.Board;

namespace Brisle.Tests.game.operations.Analytics;

/// <summary>
/// One run of the game's operations on a data folder, on a thread of its own: a simulated phone, a manual
/// clock, optionally the card table, and the operations object with the tracking manager first, then the
/// identity and experiment managers, pointed at a fake of the maker's services (or at a closed port).
/// </summary>
internal sealed class TrackingDevice : IDisposable
{
    /// <summary>A loopback address where nothing listens: every request is refused.</summary>
    public const string NoServer = "http://127.0.0.1:9/";

    private readonly GameTestHost host;

    private TrackingDevice(string folder, string serviceUrl, bool withBoard, Action<TrackingDevice>? beforeStart)
    {
        host = new GameTestHost(folder);
        Host.Set(new ServiceEndpoint(serviceUrl));
        SimulatedPhone phone = SimulatedPhone.Of(Host);
        phone.UseProfile(DeviceProfile.Phone);
        Scene = new Scene(Host, host.Clock);
        phone.Attach(Scene);
        beforeStart?.Invoke(this);
        if (withBoard) Board = GameSceneFactory.Build(Scene, CardPictures.CreateAtlas());
        Operations = Scene.CreateObject("MainOperations");
        Operations.Tag = OperationServices.MainOperationsTag;
        Tracking = Operations.AddComponent<WTrackManager>();
        Attribution = Operations.AddComponent<AttributionHelper>();
        Conversion = Operations.AddComponent<ConversionHelper>();
        Operations.AddComponent<ATTrackingHelper>();
        Identity = Operations.AddComponent<IdentityManager>();
        Operations.AddComponent<KelManager>();
        TessarineMessenger.AddListener(TessarineMessengerEvents.LoginCompleted, () => Logins++);
        if (Tracking.TrackPackage?.BatchedService is { } batched)
        {
            batched.OnBeforeSend += (_, _) => posts++;
            batched.OnBatchFlush += (_, _) => flushes++;
        }
    }

    private int posts;
    private int flushes;

    /// <summary>Runs <paramref name="body"/> with a new run of the device on its own thread, then quits it in order.</summary>
    public static void Run(string folder, string serviceUrl, Action<TrackingDevice> body, bool withBoard = false,
        Action<TrackingDevice>? beforeStart = null) =>
        OwnThread.Run(() =>
        {
            using var device = new TrackingDevice(folder, serviceUrl, withBoard, beforeStart);
            body(device);
            device.Quit();
        });

    public HostContext Host => host.Context;
    public ManualClock Clock => host.Clock;
    public Scene Scene { get; }
    public BoardController? Board { get; }
    public SceneObject Operations { get; }
    public WTrackManager Tracking { get; }
    public AttributionHelper Attribution { get; }
    public ConversionHelper Conversion { get; }
    public IdentityManager Identity { get; }
    public AttributionSdk AttributionSdk => AttributionSdk.For(Host);
    public ConversionSdk ConversionSdk => ConversionSdk.For(Host);

    /// <summary>What the card table tells the wrappers at a deal: the first one raises the count the second reads.</summary>
    public void Deal()
    {
        Attribution.GameStarted();
        Conversion.GameStarted();
    }

    /// <summary>What the table or the menu tell the wrappers at the end of a game.</summary>
    public void EndGame(bool success)
    {
        Attribution.GameEnd(success);
        Conversion.GameEnd(success);
    }

    /// <summary>The first card move as the card table reports it.</summary>
    public void MoveCard()
    {
        if (!AnalyticsPersistentStore.IsFirstCardMove()) return;
        Attribution.FirstCardMove();
        Conversion.FirstCardMove();
    }
    public int Logins { get; private set; }

    public void Frame(float seconds = 1f / 60f) => Scene.Step(seconds);

    /// <summary>Frames until the condition holds, within a bound; the posts are real, so each frame gives them a moment.</summary>
    public bool FramesUntil(Func<bool> condition, float seconds = 1f / 60f, int bound = 3000) =>
        RealPosts.FramesUntil(Scene, condition, seconds, bound);

    /// <summary>Batch turns (a little over the batchers' 5 s) until the condition holds, then the answers handled.</summary>
    public bool TurnsUntil(Func<bool> condition, int turns = 40)
    {
        RealPosts.TurnsUntil(Scene, condition, turns);
        Settle();
        return condition();
    }

    /// <summary>Frames until every batch posted has had its answer handled, so that what was delivered leaves the queues.</summary>
    public void Settle() => FramesUntil(() => flushes >= posts, 0f, 1000);

    /// <summary>The orderly quit of the window, once the answers in flight are handled.</summary>
    public void Quit()
    {
        if (Scene.QuitRequested) return;
        Settle();
        RealPosts.Quit(Scene, Host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A count or association as the fake's batch route received it.</summary>
    public static Dictionary<string, string?> Fields(FakeTrackRecord record)
    {
        using var doc = JsonDocument.Parse(record.Record);
        var fields = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            fields[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString(),
                JsonValueKind.Null => null,
                _ => p.Value.GetRawText(),
            };
        return fields;
    }

    /// <summary>The counts received with one of the given counters, in arrival order.</summary>
    public static List<Dictionary<string, string?>> Counts(FakeTrackService track, params string[] counters) =>
        track.Ledger.Select(Fields).Where(f => f.TryGetValue("counter", out string? c) && counters.Contains(c)).ToList();

    /// <summary>The associations received with the given attribute, in arrival order.</summary>
    public static List<Dictionary<string, string?>> Associations(FakeTrackService track, string attribute) =>
        track.Ledger.Select(Fields).Where(f => f.GetValueOrDefault("attribute") == attribute && !f.ContainsKey("counter")).ToList();
}
