/*
 * Follows one list of back-button screens from two entries down to none. Screens log their name
 * when they handle the press, so the shared log shows who was asked and in what order. Escape goes
 * to the popup, then to settings once the popup is inactive, and finally to nobody, which requests
 * the quit.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Input;
using Brisle.Utilities.BackButton;

namespace Brisle.Tests.game.shell;

public class BackButtonTests
{
    private sealed class Screen : Component, IBackButtonHandler
    {
        public List<string> Log = null!;
        public void HandleBackButton() => Log.Add(Name);
    }

    [Fact]
    public void OnlyTheNewestScreenGetsEachPressAndAnEmptyListQuits()
    {
        using var f = new ShellFixture();
        SceneObject camera = f.CreateMainCamera();
        camera.AddComponent<BackButtonManager>();
        var log = new List<string>();

        Screen Open(string name, bool auto)
        {
            SceneObject o = f.Scene.CreateObject(name);
            var screen = o.AddComponent<Screen>();
            screen.Log = log;
            var handler = o.AddComponent<BackButtonHandler>();
            handler.autoRegistration = auto;
            // Activating the object again, now that the flag is set, is what registers the
            // automatic screen.
            if (auto) { o.SetActive(false); o.SetActive(true); }
            else handler.Register(screen);
            return screen;
        }

        void Press()
        {
            InputSystem.Of(f.Scene).InjectKey(Key.Escape);
            f.Scene.Step(1f / 60f);
            InputSystem.Of(f.Scene).InjectKey(Key.Escape, down: false);
            f.Scene.Step(1f / 60f);
        }

        Screen settings = Open("settings", auto: false);
        Screen popup = Open("popup", auto: true);
        Press();
        Assert.Equal(new[] { "popup" }, log);

        popup.Owner.SetActive(false);
        Press();
        Assert.Equal(new[] { "popup", "settings" }, log);
        Assert.False(AppFacts.Of(f.Host).QuitRequested);

        settings.GetComponent<BackButtonHandler>()!.Unregister(settings);
        Press();
        // The count is unchanged from the previous press, so the screen that unregistered was not
        // called.
        Assert.Equal(2, log.Count);
        Assert.True(AppFacts.Of(f.Host).QuitRequested);
    }
}
