using Brisle.Board;
using Brisle.Board.Engine;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Input;
using Brisle.Platform.Tween;
using Brisle.UI.SceneSetup;
using Brisle.Utilities;
using BoardController = Brisle.Board.Board;

namespace Brisle.Tests.game.ui;

/// <summary>The whole game headless: a simulated phone, its camera, the card table and the screens, as the desktop builds them.</summary>
internal sealed class ScreensFixture : IDisposable
{
    private readonly string dir;
    private readonly bool keepFolder;
    private readonly IDisposable scope;

    /// <param name="addOperations">adds components to the operations object before the screens are switched on</param>
    /// <param name="folder">a data folder kept after this start, for a later start on the same device</param>
    public ScreensFixture(Action<ScreensFixture>? beforeBuild = null, DeviceProfile? profile = null,
        Action<SceneObject>? addOperations = null, string? folder = null)
    {
        dir = folder ?? Path.Combine(Path.GetTempPath(), "brisle-screens-" + Guid.NewGuid().ToString("N"));
        keepFolder = folder != null;
        Clock = new ManualClock();
        Host = new HostContext(dir, Clock);
        scope = Brisle.Platform.Engine.Host.Use(Host);
        Host.Log.MessageLogged += (m, _, t) =>
        {
            Log.Add(m);
            if (t == LogType.Exception) Exceptions.Add(m);
        };
        SimulatedPhone phone = SimulatedPhone.Of(Host);
        phone.UseProfile(profile ?? DeviceProfile.Phone);
        Scene = new Scene(Host, Clock);
        phone.Attach(Scene);
        // Fast animations keep the tests short.
        SettingsManager.Instance.UpdateSetting(Setting.NoAnimations, false);
        SettingsManager.Instance.UpdateSetting(Setting.SlowAnimations, false);
        beforeBuild?.Invoke(this);

        MainCameraFactory.Ensure(Scene);
        Board = GameSceneFactory.Build(Scene, CardPictures.CreateAtlas());
        Screens = ScreensSceneFactory.Build(Scene, addOperations);
        Settle();
    }

    public string Folder => dir;
    public ManualClock Clock { get; }
    public HostContext Host { get; }
    public Scene Scene { get; }
    public BoardController Board { get; }
    public ScreensSceneFactory.Screens Screens { get; }
    public List<string> Log { get; } = new();
    public List<string> Exceptions { get; } = new();

    public void Frame() => Scene.Step(1f / 60f);

    public void Seconds(float s) => Scene.StepSeconds(s);

    /// <summary>Steps until no card flies, no deal runs and every tween has ended (at most 30 s).</summary>
    public void Settle()
    {
        for (int i = 0; i < 1800; i++)
        {
            Frame();
            if (!Board.IsMovingCard && !Board.IsStockAnimationActive && TweenEngine.Of(Scene).RunningCount == 0) return;
        }
    }

    /// <summary>Records the broadcasts of the names from now on.</summary>
    public List<string> Hear(params string[] names)
    {
        var heard = new List<string>();
        foreach (string name in names)
        {
            string n = name;
            TessarineMessenger.AddListener(n, () => heard.Add(n));
        }
        return heard;
    }

    public void PressBack()
    {
        InputSystem.Of(Scene).InjectKey(Key.Escape);
        Frame();
        InputSystem.Of(Scene).InjectKey(Key.Escape, down: false);
        Frame();
    }

    public void Dispose()
    {
        scope.Dispose();
        // A background write landing during the delete would leave the folder behind.
        try { Host.Preferences.WaitForWrites(TimeSpan.FromSeconds(10)); } catch (IOException) { }
        if (keepFolder) return;
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
