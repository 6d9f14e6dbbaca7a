using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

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

    /// <summary>The longest the quit waits, in all, for the job queues to reach the disk.</summary>
    public static readonly TimeSpan QueueDrainBound = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The orderly end of the application: the scene's quit calls (which may still write preferences and
    /// store jobs), then the preference store is saved (its background writer waited for at most
    /// <see cref="PreferenceStore.QuitWaitSeconds"/>, with a warning past that), and last every line logged
    /// so far reaches the log file (what the save and the wait below reported included). Throws when the
    /// disk refuses the save.
    /// </summary>
    public static void Quit(Scene scene) => Quit(scene, QueueDrainBound);

    /// <summary>
    /// As <see cref="Quit(Scene)"/>; after the save, and also when it fails, the host's waits (the job queues'
    /// writes) run within <paramref name="drainBound"/> in all. Past it the quit gives up with a warning: a
    /// stuck disk must not keep the window from closing.
    /// </summary>
    public static void Quit(Scene scene, TimeSpan drainBound)
    {
        scene.Quit();
        try
        {
            scene.Host.Preferences.SaveAndWait(TimeSpan.FromSeconds(PreferenceStore.QuitWaitSeconds));
        }
        finally
        {
            try
            {
                if (!ShutdownWaits.Of(scene.Host).WaitAll(drainBound))
                    scene.Host.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                        $"Quit: the job queues did not reach the disk within {drainBound.TotalSeconds:0.###} s; giving up on them."));
            }
            finally
            {
                Brisle.Utilities.Logging.Logger.WriteAllPending();
            }
        }
    }
}
