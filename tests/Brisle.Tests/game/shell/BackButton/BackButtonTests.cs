/*
 * Checks who receives an Escape press when several back-button screens are open. Each test puts a
 * BackButtonManager on the main camera and opens named screens that write their name into one
 * shared log. It then injects the key, steps the scene and compares the log. The order in which
 * screens are opened matters, because the newest one still registered gets the press.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Input;
using Brisle.Utilities.BackButton;

namespace Brisle.Tests.game.shell.BackButton;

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
            // The object was already active when the flag was set, so it is switched off and on to
            // give the handler an enable with autoRegistration true. Otherwise the screen is
            // registered by hand.
            if (auto) { o.SetActive(false); o.SetActive(true); }
            else handler.Register(screen);
            return screen;
        }

        void Press()
        {
            InputSystem.Of(f.Scene).InjectKey(Key.Escape);
            f.Scene.Step(1f / 60f);
            // Lets the key go and steps once more, so the next call starts from a key that is up.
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

        // The popup left the list when its object was deactivated, so removing settings empties
        // it. The next press adds nothing to the log and requests the quit instead.
        settings.GetComponent<BackButtonHandler>()!.Unregister(settings);
        Press();
        Assert.Equal(2, log.Count);
        Assert.True(AppFacts.Of(f.Host).QuitRequested);
    }

    [Fact]
    public void AHandlerComponentSwitchedOffWithdrawsItsScreenUnlessToldToStay()
    {
        using var f = new ShellFixture();
        f.CreateMainCamera().AddComponent<BackButtonManager>();
        var log = new List<string>();

        (Screen, BackButtonHandler) Open(string name, bool stay)
        {
            SceneObject o = f.Scene.CreateObject(name);
            // Stays inactive until both flags are set, so the activation below already sees them.
            o.SetActive(false);
            var screen = o.AddComponent<Screen>();
            screen.Log = log;
            var handler = o.AddComponent<BackButtonHandler>();
            handler.autoRegistration = true;
            handler.DontUnregisterWhenDisabled = stay;
            o.SetActive(true);
            return (screen, handler);
        }

        void Press()
        {
            InputSystem.Of(f.Scene).InjectKey(Key.Escape);
            f.Scene.Step(1f / 60f);
        }

        Open("settings", stay: false);
        // An alert that must be answered through its buttons switches its handler off at once.
        var (_, alertHandler) = Open("alert", stay: false);
        alertHandler.Enabled = false;
        Press();
        Assert.Equal(new[] { "settings" }, log);

        var (_, stickyHandler) = Open("sticky", stay: true);
        // Switched off but still registered, and newer than settings, so the next press goes here.
        stickyHandler.Enabled = false;
        Press();
        Assert.Equal(new[] { "settings", "sticky" }, log);
    }
}
