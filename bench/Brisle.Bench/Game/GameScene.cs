using Brisle.Board;
using Brisle.Board.Engine;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Tween;
using Brisle.UI.SceneSetup;
using Brisle.Utilities;
using BoardController = Brisle.Board.Board;

namespace Brisle.Bench.Game;

/// <summary>
/// The whole game headless, as the desktop builds it: the simulated phone, the main camera with its framing,
/// the card table and the screens (with the back key and the touch kit), settled after the first deal.
/// </summary>
public sealed class GameScene : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-bench-" + Guid.NewGuid().ToString("N"));

    public GameScene()
    {
        Host = new HostContext(dir, new ManualClock());
        Brisle.Platform.Engine.Host.SetDefault(Host);
        SimulatedPhone phone = SimulatedPhone.Of(Host);
        phone.UseProfile(DeviceProfile.Phone);
        Scene = new Scene(Host);
        phone.Attach(Scene);
        HeadlessRenderer.Of(Scene);
        SettingsManager.Instance.UpdateSetting(Setting.NoAnimations, true);

        MainCameraFactory.Ensure(Scene);
        Board = GameSceneFactory.Build(Scene, CardPictures.CreateAtlas());
        ScreensSceneFactory.Build(Scene);
        for (int i = 0; i < 600; i++)
        {
            Frame();
            if (!Board.IsMovingCard && !Board.IsStockAnimationActive && TweenEngine.Of(Scene).RunningCount == 0) break;
        }
    }

    public HostContext Host { get; }
    public Scene Scene { get; }
    public BoardController Board { get; }

    public void Frame() => Scene.Step(1f / 60f);

    public void Dispose()
    {
        Scene.Quit();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
