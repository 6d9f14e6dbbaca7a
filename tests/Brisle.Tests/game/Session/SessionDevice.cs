using Brisle.Board;
using Brisle.Board.Engine;
using Brisle.Operations;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Sdk;
using Brisle.Platform.Tween;
using Brisle.Platform.Web;
using Brisle.Tests.game.operations;
using Brisle.UI.SceneSetup;
using Brisle.Utilities;
using Welkor.Core.Tasks;
using BoardController = Brisle.Board.Board;

namespace Brisle.Tests.game.Session;

/// <summary>
/// One run of the whole game headless on a data folder, on a thread of its own: a simulated phone, a manual
/// clock, the card table, the screens and the operations with the tracking manager, pointed at a fake of the
/// maker's services. The advertising service never starts, so that only the game's own counts are sent.
/// </summary>
internal sealed class SessionDevice : IDisposable
{
    private readonly GameTestHost host;

    private SessionDevice(string folder, string serviceUrl)
    {
        host = new GameTestHost(folder);
        Host.Set(new ServiceEndpoint(serviceUrl));
        SimulatedPhone phone = SimulatedPhone.Of(Host);
        phone.UseProfile(DeviceProfile.Phone);
        Scene = new Scene(Host, host.Clock);
        phone.Attach(Scene);
        // Fast animations keep the session short.
        SettingsManager.Instance.UpdateSetting(Setting.NoAnimations, false);
        SettingsManager.Instance.UpdateSetting(Setting.SlowAnimations, false);
        AdsSdk.For(Host).Script = AdsScript.Parse("init=never");
        TessarineMessenger.AddListener(TessarineMessengerEvents.LoginCompleted, () => Logins++);

        MainCameraFactory.Ensure(Scene);
        Board = GameSceneFactory.Build(Scene, CardPictures.CreateAtlas());
        Screens = ScreensSceneFactory.Build(Scene, OperationComponents.Add);
    }

    /// <summary>Runs <paramref name="body"/> with a new run of the device on its own thread, then quits it in order.</summary>
    public static void Run(string folder, string serviceUrl, Action<SessionDevice> body) =>
        OwnThread.Run(() =>
        {
            using var device = new SessionDevice(folder, serviceUrl);
            body(device);
            device.Quit();
        });

    public HostContext Host => host.Context;
    public Scene Scene { get; }
    public BoardController Board { get; }
    public ScreensSceneFactory.Screens Screens { get; }
    public int Logins { get; private set; }

    public void Frame(float seconds = 1f / 60f) => Scene.Step(seconds);

    /// <summary>Steps until no card flies, no deal runs and every tween has ended (at most 30 s).</summary>
    public void Settle()
    {
        for (int i = 0; i < 1800; i++)
        {
            Frame();
            if (!Board.IsMovingCard && !Board.IsStockAnimationActive && TweenEngine.Of(Scene).RunningCount == 0) return;
        }
    }

    /// <summary>Frames until the condition holds, within a bound; the posts are real, so each frame gives them a moment.</summary>
    public bool FramesUntil(Func<bool> condition, float seconds = 1f / 60f, int bound = 3000)
    {
        for (int i = 0; i < bound && !condition(); i++)
        {
            Scene.Step(seconds);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Batch turns (a little over the batchers' 5 s) until the condition holds.</summary>
    public bool TurnsUntil(Func<bool> condition, int turns = 40)
    {
        for (int t = 0; t < turns && !condition(); t++)
        {
            Scene.Step(5.1f);
            FramesUntil(condition, 0f, 100);
        }
        return condition();
    }

    /// <summary>The orderly quit of the window: quit calls, the store saved, the job queues on disk.</summary>
    public void Quit()
    {
        if (Scene.QuitRequested) return;
        Scene.Quit();
        Host.Preferences.SaveAndWait(TimeSpan.FromSeconds(5));
        Assert.True(ShutdownWaits.Of(Host).WaitAll(TimeSpan.FromSeconds(10)));
        OperationServices.Instance.ServicesCommon.Dispose();
    }

    public void Dispose() => host.Dispose();
}
