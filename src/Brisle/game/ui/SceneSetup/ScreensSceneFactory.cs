using Brisle.Ads;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.Settings;
using Brisle.UI.Stats;
using Brisle.Utilities.BackButton;

namespace Brisle.UI.SceneSetup;

/// <summary>
/// Builds the screens' scene objects over the card table, one builder per screen, in the order the game
/// needs them. Layouts are in canvas units of a 750-unit-wide portrait screen. Build after the board, so
/// that the board starts first.
/// </summary>
public static partial class ScreensSceneFactory
{
    /// <param name="addOperations">adds the online operations to the operations object before anything is switched on</param>
    public static Screens Build(Scene scene, Action<SceneObject>? addOperations = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var pictures = new ScreenPictures();

        EnsureShellObjects(scene);

        // Every screen is put together while inactive and switched on at the end, so that each component's
        // creation call sees its scene values, as an editor-made scene would.
        var roots = new List<SceneObject>();
        AdsHelper ads = MainScreenBuilder.BuildAds(scene, roots);
        MainScreenBuilder.Parts main = MainScreenBuilder.Build(scene, roots);
        (StatsPopup stats, StatsSegment segment, DialogBox dialog) = StatsScreenBuilder.Build(scene, main.Actions, roots);
        (GameEndCanvas results, UiButton resultsNew, UiButton resultsReplay) = ResultsScreenBuilder.Build(scene, main.Actions, pictures, roots);
        (LevelUpCanvas levelUp, UiButton levelUpButton) = LevelUpScreenBuilder.Build(scene, roots);
        SettingsScreenBuilder.Parts settings = SettingsScreenBuilder.Build(scene, main.Actions, pictures, roots);
        PopupScreenBuilder.Parts popups = PopupScreenBuilder.Build(scene, roots, addOperations);
        settings.Actions._alertTemplate = popups.AlertTemplate.Owner;
        LegalPopupsBuilder.Build(settings.Actions);
        foreach (SceneObject o in roots) o.SetActive(true);

        return new Screens
        {
            Ads = ads, MainCanvas = main.MainCanvas, Scoreboard = main.Scoreboard, Actions = main.Actions, Menu = main.Menu,
            MenuNewGameButton = main.MenuNewGameButton, MenuReplayButton = main.MenuReplayButton, AutoPlayButton = main.AutoPlayButton,
            Stats = stats, StatsSegment = segment, Dialog = dialog,
            Results = results, ResultsNewGameButton = resultsNew, ResultsReplayButton = resultsReplay,
            LevelUp = levelUp, LevelUpButton = levelUpButton,
            Settings = settings.Settings, SettingsList = settings.List, SettingsCloseButton = settings.Close,
            SettingsActions = settings.Actions, FeedbackPopup = settings.Feedback,
            Popups = popups.Popups, AlertTemplate = popups.AlertTemplate, MandatoryTemplate = popups.MandatoryTemplate,
            TosPpCoordinator = popups.Coordinator, ForceUpdate = popups.ForceUpdate,
        };
    }

    // The back key and the swipes need their shell objects; a scene built without them gets them here.
    private static void EnsureShellObjects(Scene scene)
    {
        Camera? camera = Camera.FindMain(scene);
        if (camera != null && camera.GetComponent<BackButtonManager>() == null) camera.Owner.AddComponent<BackButtonManager>();
        if (scene.FindComponent<TouchKitLite>() == null) scene.CreateObject("TouchKitLite").AddComponent<TouchKitLite>();
    }
}
