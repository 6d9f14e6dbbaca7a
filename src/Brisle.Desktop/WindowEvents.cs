using Brisle.Platform.Engine;

namespace Brisle.Desktop;

/// <summary>
/// Turns the window's state into the phone's application events. Minimising is a pause and restoring a
/// resume; losing and gaining the window's focus are focus events. A paused phone app runs no frames, so
/// once the frame that delivers the pause has run, no frame runs until the window is restored: the game's
/// clocks do not tick in the background, and the first frame after the resume is held to the frame-delta cap.
/// </summary>
public sealed class WindowEvents
{
    private readonly Scene scene;
    private bool minimised;
    private bool focused = true;

    public WindowEvents(Scene scene) => this.scene = scene;

    /// <summary>Whether the last observed state is minimised (the scene is paused).</summary>
    public bool IsMinimised => minimised;

    /// <summary>
    /// Reports the window's state before a frame and queues the events its changes mean. True when the scene
    /// should run a frame now: always while the window is shown, and while minimised only to deliver events.
    /// </summary>
    public bool Observe(bool nowMinimised, bool nowFocused)
    {
        bool posted = false;
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            scene.PostPause(minimised);
            posted = true;
        }
        if (nowFocused != focused)
        {
            focused = nowFocused;
            scene.PostFocus(focused);
            posted = true;
        }
        return !minimised || posted;
    }

    /// <summary>
    /// The orderly end of the application: the scene's quit calls (which may still write preferences),
    /// then the preference store is saved, and last every line logged so far reaches the log file (what
    /// the save reported included). Throws when the disk refuses the save.
    /// </summary>
    public static void Quit(Scene scene)
    {
        scene.Quit();
        try { scene.Host.Preferences.Save(); }
        finally { Brisle.Utilities.Logging.Logger.WriteAllPending(); }
    }
}
