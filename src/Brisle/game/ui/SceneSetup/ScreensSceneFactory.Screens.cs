/*
 * Carries the objects that the screen builders return out of ScreensSceneFactory.Build, which
 * fills it in one initialiser after the roots have been switched on. Every property is required
 * and init-only, so adding one here fails to compile until Build sets it, and none can be replaced
 * later.
 */
using Brisle.Ads;
using Brisle.Operations;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.Settings;
using Brisle.UI.Stats;

namespace Brisle.UI.SceneSetup;

public static partial class ScreensSceneFactory
{
    /// <summary>The screens' main parts, for the tests that drive them.</summary>
    public sealed class Screens
    {
        public required AdsHelper Ads { get; init; }
        public required MainCanvas MainCanvas { get; init; }
        public required Scoreboard Scoreboard { get; init; }
        /// <summary>
        /// The same instance that the stats, results and settings builders were given, so their
        /// actions meet in this one object.
        /// </summary>
        public required CanvasActions Actions { get; init; }
        public required NewGameMenu Menu { get; init; }
        public required UiButton MenuNewGameButton { get; init; }
        public required UiButton MenuReplayButton { get; init; }
        public required UiButton AutoPlayButton { get; init; }
        public required StatsPopup Stats { get; init; }
        public required StatsSegment StatsSegment { get; init; }
        public required DialogBox Dialog { get; init; }
        public required GameEndCanvas Results { get; init; }
        /// <summary>
        /// A click on either results button hides the results before it calls the matching method
        /// of Actions.
        /// </summary>
        public required UiButton ResultsNewGameButton { get; init; }
        public required UiButton ResultsReplayButton { get; init; }
        public required LevelUpCanvas LevelUp { get; init; }
        public required UiButton LevelUpButton { get; init; }
        public required SettingsCanvas Settings { get; init; }
        public required ScrollerController SettingsList { get; init; }
        public required UiButton SettingsCloseButton { get; init; }
        public required SettingsActions SettingsActions { get; init; }
        public required FeedbackPopup FeedbackPopup { get; init; }
        /// <summary>The parent of new popups, on the canvas above every screen.</summary>
        public required UiRect Popups { get; init; }
        /// <summary>
        /// Both templates are the inactive sources for copies, not popups on show, so look for an
        /// open popup under Popups.
        /// </summary>
        public required AlertPopup AlertTemplate { get; init; }
        public required MandatoryTosPpPopup MandatoryTemplate { get; init; }
        /// <summary>
        /// Sits on the same operations object as ForceUpdate, and both create their popups under
        /// Popups.
        /// </summary>
        public required TosPpCoordinator TosPpCoordinator { get; init; }
        public required ForceUpdateManager ForceUpdate { get; init; }
    }
}
