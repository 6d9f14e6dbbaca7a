/*
 * Builds the main screen's object tree in code and wires its buttons to CanvasActions and the
 * new-game menu. Build works in order of dependency: the actions come first because buttons bind
 * to their methods, the menu comes before the toolbar because the play button opens it, and
 * MainCanvas comes last to receive the finished widgets. The advertising object is made separately
 * by BuildAds. Both root objects are added to the caller's list and returned inactive.
 */
using System.Numerics;
using Brisle.Ads;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.Components;
using Brisle.UI.SafeArea;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>
/// Builds the advertising controller with its relay, and the main canvas: the toolbar, the scoreboard, the
/// autoplay button, the seed, the hint toast and the new-game menu.
/// </summary>
internal static class MainScreenBuilder
{
    /// <summary>
    /// The pieces handed back to the caller. The two menu buttons and the autoplay button already
    /// carry their listeners when they arrive here.
    /// </summary>
    public readonly record struct Parts(
        MainCanvas MainCanvas, Scoreboard Scoreboard, CanvasActions Actions, NewGameMenu Menu,
        UiButton MenuNewGameButton, UiButton MenuReplayButton, UiButton AutoPlayButton);

    public static AdsHelper BuildAds(Scene scene, List<SceneObject> roots)
    {
        SceneObject adsObject = scene.CreateObject("MainAdsHelper");
        // Switched off before the component is added, and nothing here switches it on again.
        adsObject.SetActive(false);
        roots.Add(adsObject);
        adsObject.Tag = AdsHelper.SceneTag;
        return adsObject.AddComponent<AdsHelper>();
    }

    public static Parts Build(Scene scene, List<SceneObject> roots)
    {
        Localization texts = Localization.Current;

        // The main canvas.
        SceneObject mainObject = scene.CreateObject("ScreenCanvas");
        // Stays inactive while the tree is built, because MainCanvas and the menu have unfilled
        // fields until late in the method. The caller has to activate it.
        mainObject.SetActive(false);
        roots.Add(mainObject);
        mainObject.Tag = MainCanvas.SceneTag;
        Canvas mainCanvas = mainObject.AddComponent<Canvas>();
        mainCanvas.SortOrder = 10;
        mainObject.AddComponent<CanvasScaler>();
        mainObject.AddComponent<SafeAreaCanvas>();
        UiRect root = mainCanvas.Rect;
        CanvasActions actions = mainObject.AddComponent<CanvasActions>();

        UiRect safe = Fill(root, "SafeArea");
        SafeAreaRect.ApplyToRect(safe, SafeAreaEdges.All);

        UiRect scoreRect = Band(safe, "Scoreboard", 0, 64);
        Image(scoreRect, DarkFelt.WithAlpha(0.55f), false);
        UiText TimeScoreMove(string name, float x)
        {
            // Each text covers a third of the scoreboard's width through its anchors alone, with
            // no extra size: Score, for example, spans 1/3 to 2/3. The columns therefore follow
            // the width of the screen.
            UiRect r = Rect(scoreRect, name, new Vector2(x, 0), new Vector2(x + 1f / 3f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            return Text(r, "", 28, UiColor.White, HorizontalAlign.Center, bold: true);
        }
        Scoreboard scoreboard = scoreRect.Owner.AddComponent<Scoreboard>();
        scoreboard.TimeText = TimeScoreMove("Time", 0);
        scoreboard.ScoreText = TimeScoreMove("Score", 1f / 3f);
        scoreboard.MoveText = TimeScoreMove("Moves", 2f / 3f);

        // Above the toolbar: autoplay on the left, the seed on the right, the hint toast in the middle.
        UiRect lowBand = Rect(safe, "AboveToolbar", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 132), new Vector2(-40, 56));
        UiRect autoRect = At(lowBand, "AutoPlay", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(210, 56));
        UiButton autoButton = Button(autoRect, DarkFelt.WithAlpha(0.8f), actions.AutoPlay);
        UiText autoLabel = Label(autoRect, "Label", MainCanvas.AutoPlayText, 26, UiColor.White, bold: true, inset: 10);
        UiRect seedRect = At(lowBand, "Seed", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(300, 56));
        UiText seedText = Text(seedRect, ScreenTexts.SeedPrefix, 26, UiColor.White.WithAlpha(0.85f), HorizontalAlign.Right);

        // Starts at 210, which is 22 above the low band's top at 132 + 56 = 188, so a shown toast
        // covers neither the autoplay button nor the seed.
        UiRect toastRect = Rect(safe, "Toast", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(560, 80));
        Image(toastRect, UiColor.FromBytes(20, 24, 22, 225), false);
        UiText toastText = Label(toastRect, "Text", "", 32, UiColor.White, inset: 20);
        toastRect.Owner.SetActive(false);

        // The new-game menu: the dimmed background under the toolbar, the level panel from the top.
        UiRect dim = Fill(root, "DimmedBackground");
        // Fully transparent at first, so the screen is not dimmed while the menu is closed.
        Image(dim, UiColor.Black.WithAlpha(0f));
        UiButton dimButton = dim.Owner.AddComponent<UiButton>();

        UiRect menuTop = Fill(root, "MenuTop");
        SafeAreaRect.ApplyToRect(menuTop, SafeAreaEdges.All);
        // Anchored to the top edge with its pivot at the bottom, the panel rests just above the
        // safe area. Moving it down by its height of 170 brings it fully into view.
        UiRect levelPanel = Rect(menuTop, "LevelPanel", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(690, 170));
        Image(levelPanel, Paper);
        Outline(levelPanel, Gold, 4);
        UiText levelText = Text(At(levelPanel, "Level", new Vector2(0, 1), new Vector2(36, -24), new Vector2(400, 60)), "", 40, Ink, HorizontalAlign.Left, bold: true);
        // Moving the pivot to the text's own corner makes the offset a margin: 36 from the side
        // and 24 from the top. The progress text does the same on the right.
        levelText.Rect.Pivot = new Vector2(0, 1);
        UiText progressText = Text(At(levelPanel, "Progress", new Vector2(1, 1), new Vector2(-36, -24), new Vector2(200, 60)), "0%", 36, Felt, HorizontalAlign.Right, bold: true);
        progressText.Rect.Pivot = new Vector2(1, 1);
        // The width is the panel's 690 less 36 on each side, in line with the texts above.
        UiSlider levelBar = Bar(levelPanel, new Vector2(0, 30), 618, 34);

        // A child of the root and not of the safe area, so its background reaches the bottom edge
        // of the screen.
        UiRect toolbarRect = Rect(root, "Toolbar", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 120));
        Image(toolbarRect, DarkFelt);
        SafeAreaToolbar toolbar = toolbarRect.Owner.AddComponent<SafeAreaToolbar>();

        // The menu slides up from behind the toolbar's top edge: its holder clips it to the space above.
        UiRect menuHolder = Rect(toolbarRect, "MenuHolder", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 4000));
        menuHolder.Owner.AddComponent<RectClip>();
        // Here the pivot is the panel's top and the anchor the holder's bottom, so at zero the
        // panel lies wholly below the holder and is clipped away. Raised by its height of 150, it
        // stands fully on the toolbar's edge.
        UiRect menuPanel = Rect(menuHolder, "MenuPanel", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(690, 150));
        Image(menuPanel, Paper);
        Outline(menuPanel, Gold, 4);
        // The centres are a quarter and three quarters across, each moved 8 inward. On the 690
        // panel this button covers 30.5 to 330.5 and the replay button 359.5 to 659.5, which
        // leaves 29 between them.
        UiRect newRect = At(menuPanel, "NewGame", new Vector2(0.25f, 0.5f), new Vector2(8, 0), new Vector2(300, 96));
        newRect.Pivot = new Vector2(0.5f, 0.5f);
        UiButton menuNew = Button(newRect, Felt);
        UiText newText = Label(newRect, "Text", "", 34, UiColor.White, bold: true, inset: 12);
        UiRect replayRect = At(menuPanel, "ReplayGame", new Vector2(0.75f, 0.5f), new Vector2(-8, 0), new Vector2(300, 96));
        replayRect.Pivot = new Vector2(0.5f, 0.5f);
        UiButton menuReplay = Button(replayRect, Gold);
        UiText replayText = Label(replayRect, "Text", "", 34, Ink, bold: true, inset: 12);

        // The menu component sits on the holder, which stays in place, and not on the panel that
        // slides.
        NewGameMenu menu = menuHolder.Owner.AddComponent<NewGameMenu>();
        menu.MenuPanel = menuPanel;
        menu.LevelPanel = levelPanel;
        menu.DimmedBackground = dim.Owner;
        menu.NewGameText = newText;
        menu.ReplayText = replayText;
        menu.LevelText = levelText;
        menu.ProgressText = progressText;
        menu.LevelBar = levelBar;
        menu.InfoPanel = BuildNotice(menuPanel);
        menu.AnimationDuration = 0.35f;
        // A press on the background beside the menu closes it.
        dimButton.OnClick.AddListener(menu.Close);
        // Each menu button gets two listeners: the menu's own is registered first and the game
        // action second. Keep that order when adding to them.
        menuNew.OnClick.AddListener(menu.OnNewGame);
        menuNew.OnClick.AddListener(actions.NewGame);
        menuReplay.OnClick.AddListener(menu.OnReplayGame);
        menuReplay.OnClick.AddListener(actions.ReplayGame);

        UiButton Tool(int index, string glyph, string label, Action onClick, out UiText labelText)
        {
            // Five tools share the toolbar's width equally: index 2 runs from 0.4 to 0.6. The size
            // of -8 takes 4 units off each side, so neighbouring hit areas stay 8 apart.
            float x0 = index / 5f, x1 = (index + 1) / 5f;
            UiRect r = Rect(toolbarRect, "Tool" + index, new Vector2(x0, 1), new Vector2(x1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-8, 116));
            // An invisible hit area: a locked toolbar stays drawn as it is.
            var area = r.Owner.AddComponent<NonDrawingGraphic>();
            UiButton b = r.Owner.AddComponent<UiButton>();
            b.TargetGraphic = area;
            b.OnClick.AddListener(onClick);
            UiRect g = Band(r, "Glyph", 8, 58);
            Text(g, glyph, 44, Gold, bold: true);
            UiRect l = Band(r, "Label", 68, 38);
            labelText = Text(l, label, 24, UiColor.White);
            return b;
        }
        // The undo and play labels start empty and are passed to MainCanvas to be written there;
        // the other three labels are fixed from here on.
        UiButton undo = Tool(0, "↺", "", actions.Undo, out UiText undoText);
        UiButton hint = Tool(1, "★", texts.Get("Hint"), actions.Hint, out _);
        UiButton play = Tool(2, "▶", "", menu.Open, out UiText playText);
        UiButton statsButton = Tool(3, "♠", texts.Get("Stats"), actions.ShowStats, out _);
        UiButton settingsButton = Tool(4, "•••", texts.Get("Settings"), actions.OpenSettings, out _);
        AddSettingsBadge(settingsButton);

        MainCanvas main = mainObject.AddComponent<MainCanvas>();
        main.UndoButton = undo;
        main.HintButton = hint;
        main.NewGameMenuButton = play;
        main.StatsButton = statsButton;
        main.SettingsButton = settingsButton;
        main.Toast = toastRect.Owner;
        main.ToastText = toastText;
        main.Toolbar = toolbar;
        main.SafeAreaContainer = safe;
        main.NewGameMenu = menu;
        main.ScoreboardRect = scoreRect;
        main.UndoText = undoText;
        main.PlayText = playText;
        main.SeedText = seedText;
        main.AutoPlayLabel = autoLabel;

        return new Parts(main, scoreboard, actions, menu, menuNew, menuReplay, autoButton);
    }

    // A strip on top of the menu panel, sliding with it: the notice's two links.
    private static TosPpInfoPanel BuildNotice(UiRect menuPanel)
    {
        // The pivot is the strip's bottom and the anchor the panel's top edge, so the strip floats
        // 8 units above the panel at the panel's full width. It is still inside the holder's clip
        // and is hidden together with the panel.
        UiRect strip = Rect(menuPanel, "TosPpInfoPanel", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(0, 96));
        Image(strip, Paper.WithAlpha(0.94f));
        UiRect r = Fill(strip, "LegalText");
        r.OffsetMin = new Vector2(24, 6);
        r.OffsetMax = new Vector2(-24, -6);
        UiText text = Text(r, "", 26, Ink);
        text.Wrap = true;
        TosPpInfoPanel notice = strip.Owner.AddComponent<TosPpInfoPanel>();
        notice._legalText = text;
        // Starts hidden; the caller stores the component as the menu's InfoPanel.
        strip.Owner.SetActive(false);
        return notice;
    }

    private static void AddSettingsBadge(UiButton settingsButton)
    {
        // The rectangle must exist, because Tool adds every button to the owner of a rectangle it
        // has just made.
        UiRect button = settingsButton.GetComponent<UiRect>()!;
        UiRect badge = At(button, "Badge", new Vector2(0.5f, 1), new Vector2(44, -4), new Vector2(22, 22));
        // With the pivot at the top left, the badge spans 44 to 66 right of the button's centre
        // and starts 4 below its top, beside the glyph.
        badge.Pivot = new Vector2(0, 1);
        Image(badge, LegalPopupsBuilder.BadgeColor, false);
        // The view goes on the button and only refers to the badge, so it keeps its own active
        // state when the badge is switched off.
        SettingsWarningView view = button.Owner.AddComponent<SettingsWarningView>();
        view._accessoryView = badge.Owner;
    }
}
