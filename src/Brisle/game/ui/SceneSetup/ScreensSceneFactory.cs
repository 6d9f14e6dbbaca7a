using System.Numerics;
using Brisle.Ads;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.Components;
using Brisle.UI.SafeArea;
using Brisle.UI.Settings;
using Brisle.UI.Stats;
using Brisle.Utilities;
using Brisle.Utilities.BackButton;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>
/// Builds the screens' scene objects over the card table: the advertising controller with its relay, the
/// main canvas (toolbar, scoreboard, seed, toast, new-game menu), the statistics popup with its yes/no
/// dialog, the results and level-up screens and the settings screen with its list. Layouts are in canvas
/// units of a 750-unit-wide portrait screen. Build after the board, so that the board starts first.
/// </summary>
public static class ScreensSceneFactory
{
    public const string PictureAtlasName = "screens";

    /// <summary>The pictures the screens name; <see cref="PictureFace"/> draws them.</summary>
    public static readonly string[] PictureNames =
    {
        "time", "time-best", "score", "score-best", "moves", "moves-best",
        "volume-on", "volume-off", "feedback", "share", "info", "stats", "scoring",
    };

    private static readonly Dictionary<string, PictureFace.Face> Faces = new()
    {
        ["time"] = new(UiColor.FromBytes(17, 138, 178), "↺", UiColor.White, false),
        ["time-best"] = new(Gold, "★", Ink, true),
        ["score"] = new(UiColor.FromBytes(155, 93, 229), "♦", UiColor.White, false),
        ["score-best"] = new(Gold, "★", Ink, true),
        ["moves"] = new(UiColor.FromBytes(6, 160, 120), "→", UiColor.White, false),
        ["moves-best"] = new(Gold, "★", Ink, true),
        ["volume-on"] = new(UiColor.FromBytes(6, 160, 120), "◀))", UiColor.White, false),
        ["volume-off"] = new(UiColor.FromBytes(150, 156, 152), "◀ ✕", UiColor.White, false),
        ["feedback"] = new(UiColor.FromBytes(17, 138, 178), "…", UiColor.White, false),
        ["share"] = new(UiColor.FromBytes(239, 71, 111), "↑", UiColor.White, false),
        ["info"] = new(UiColor.FromBytes(90, 98, 94), "i", UiColor.White, false),
        ["stats"] = new(UiColor.FromBytes(17, 138, 178), "♠", UiColor.White, false),
        ["scoring"] = new(UiColor.FromBytes(155, 93, 229), "★", UiColor.White, false),
    };

    public sealed class Screens
    {
        public required AdsHelper Ads { get; init; }
        public required MainCanvas MainCanvas { get; init; }
        public required Scoreboard Scoreboard { get; init; }
        public required CanvasActions Actions { get; init; }
        public required NewGameMenu Menu { get; init; }
        public required UiButton MenuNewGameButton { get; init; }
        public required UiButton MenuReplayButton { get; init; }
        public required UiButton AutoPlayButton { get; init; }
        public required StatsPopup Stats { get; init; }
        public required StatsSegment StatsSegment { get; init; }
        public required DialogBox Dialog { get; init; }
        public required GameEndCanvas Results { get; init; }
        public required UiButton ResultsNewGameButton { get; init; }
        public required UiButton ResultsReplayButton { get; init; }
        public required LevelUpCanvas LevelUp { get; init; }
        public required UiButton LevelUpButton { get; init; }
        public required SettingsCanvas Settings { get; init; }
        public required ScrollerController SettingsList { get; init; }
        public required UiButton SettingsCloseButton { get; init; }
    }

    public static Screens Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var atlas = new SpriteAtlas(PictureAtlasName, PictureNames);
        UiSprite Picture(string name) => new(atlas.GetSprite(name)!, 96, 96);

        EnsureShellObjects(scene);

        // Every screen is put together while inactive and switched on at the end, so that each component's
        // creation call sees its scene values, as an editor-made scene would.
        var roots = new List<SceneObject>();
        SceneObject adsObject = scene.CreateObject("MainAdsHelper");
        adsObject.SetActive(false);
        roots.Add(adsObject);
        adsObject.Tag = AdsHelper.SceneTag;
        AdsHelper ads = adsObject.AddComponent<AdsHelper>();

        Localization texts = Localization.Current;

        // The main canvas.
        SceneObject mainObject = scene.CreateObject("ScreenCanvas");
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

        UiRect toastRect = Rect(safe, "Toast", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(560, 80));
        Image(toastRect, UiColor.FromBytes(20, 24, 22, 225), false);
        UiText toastText = Label(toastRect, "Text", "", 32, UiColor.White, inset: 20);
        toastRect.Owner.SetActive(false);

        // The new-game menu: the dimmed background under the toolbar, the level panel from the top.
        UiRect dim = Fill(root, "DimmedBackground");
        Image(dim, UiColor.Black.WithAlpha(0f));
        UiButton dimButton = dim.Owner.AddComponent<UiButton>();

        UiRect menuTop = Fill(root, "MenuTop");
        SafeAreaRect.ApplyToRect(menuTop, SafeAreaEdges.All);
        UiRect levelPanel = Rect(menuTop, "LevelPanel", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(690, 170));
        Image(levelPanel, Paper);
        Outline(levelPanel, Gold, 4);
        UiText levelText = Text(At(levelPanel, "Level", new Vector2(0, 1), new Vector2(36, -24), new Vector2(400, 60)), "", 40, Ink, HorizontalAlign.Left, bold: true);
        levelText.Rect.Pivot = new Vector2(0, 1);
        UiText progressText = Text(At(levelPanel, "Progress", new Vector2(1, 1), new Vector2(-36, -24), new Vector2(200, 60)), "0%", 36, Felt, HorizontalAlign.Right, bold: true);
        progressText.Rect.Pivot = new Vector2(1, 1);
        UiSlider levelBar = Bar(levelPanel, new Vector2(0, 30), 618, 34);

        UiRect toolbarRect = Rect(root, "Toolbar", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 120));
        Image(toolbarRect, DarkFelt);
        SafeAreaToolbar toolbar = toolbarRect.Owner.AddComponent<SafeAreaToolbar>();

        // The menu slides up from behind the toolbar's top edge: its holder clips it to the space above.
        UiRect menuHolder = Rect(toolbarRect, "MenuHolder", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 4000));
        menuHolder.Owner.AddComponent<RectClip>();
        UiRect menuPanel = Rect(menuHolder, "MenuPanel", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(690, 150));
        Image(menuPanel, Paper);
        Outline(menuPanel, Gold, 4);
        UiRect newRect = At(menuPanel, "NewGame", new Vector2(0.25f, 0.5f), new Vector2(8, 0), new Vector2(300, 96));
        newRect.Pivot = new Vector2(0.5f, 0.5f);
        UiButton menuNew = Button(newRect, Felt);
        UiText newText = Label(newRect, "Text", "", 34, UiColor.White, bold: true, inset: 12);
        UiRect replayRect = At(menuPanel, "ReplayGame", new Vector2(0.75f, 0.5f), new Vector2(-8, 0), new Vector2(300, 96));
        replayRect.Pivot = new Vector2(0.5f, 0.5f);
        UiButton menuReplay = Button(replayRect, Gold);
        UiText replayText = Label(replayRect, "Text", "", 34, Ink, bold: true, inset: 12);

        NewGameMenu menu = menuHolder.Owner.AddComponent<NewGameMenu>();
        menu.MenuPanel = menuPanel;
        menu.LevelPanel = levelPanel;
        menu.DimmedBackground = dim.Owner;
        menu.NewGameText = newText;
        menu.ReplayText = replayText;
        menu.LevelText = levelText;
        menu.ProgressText = progressText;
        menu.LevelBar = levelBar;
        menu.AnimationDuration = 0.35f;
        dimButton.OnClick.AddListener(menu.Close);
        menuNew.OnClick.AddListener(menu.OnNewGame);
        menuNew.OnClick.AddListener(actions.NewGame);
        menuReplay.OnClick.AddListener(menu.OnReplayGame);
        menuReplay.OnClick.AddListener(actions.ReplayGame);

        UiButton Tool(int index, string glyph, string label, Action onClick, out UiText labelText)
        {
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
        UiButton undo = Tool(0, "↺", "", actions.Undo, out UiText undoText);
        UiButton hint = Tool(1, "★", texts.Get("Hint"), actions.Hint, out _);
        UiButton play = Tool(2, "▶", "", menu.Open, out UiText playText);
        UiButton statsButton = Tool(3, "♠", texts.Get("Stats"), actions.ShowStats, out _);
        UiButton settingsButton = Tool(4, "•••", texts.Get("Settings"), actions.OpenSettings, out _);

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

        (StatsPopup stats, StatsSegment segment, DialogBox dialog) = BuildStats(scene, actions, roots);
        (GameEndCanvas results, UiButton resultsNew, UiButton resultsReplay) = BuildResults(scene, actions, Picture, roots);
        (LevelUpCanvas levelUp, UiButton levelUpButton) = BuildLevelUp(scene, roots);
        (SettingsCanvas settings, ScrollerController list, UiButton close) = BuildSettings(scene, actions, name => new UiSprite(atlas.GetSprite(name)!, 68, 68), roots);
        foreach (SceneObject o in roots) o.SetActive(true);

        return new Screens
        {
            Ads = ads, MainCanvas = main, Scoreboard = scoreboard, Actions = actions, Menu = menu,
            MenuNewGameButton = menuNew, MenuReplayButton = menuReplay, AutoPlayButton = autoButton,
            Stats = stats, StatsSegment = segment, Dialog = dialog,
            Results = results, ResultsNewGameButton = resultsNew, ResultsReplayButton = resultsReplay,
            LevelUp = levelUp, LevelUpButton = levelUpButton,
            Settings = settings, SettingsList = list, SettingsCloseButton = close,
        };
    }

    // The back key and the swipes need their shell objects; a scene built without them gets them here.
    private static void EnsureShellObjects(Scene scene)
    {
        Camera? camera = Camera.FindMain(scene);
        if (camera != null && camera.GetComponent<BackButtonManager>() == null) camera.Owner.AddComponent<BackButtonManager>();
        if (scene.FindComponent<TouchKitLite>() == null) scene.CreateObject("TouchKitLite").AddComponent<TouchKitLite>();
    }

    private static Canvas NewCanvas(Scene scene, string name, int order, List<SceneObject> roots, out SceneObject owner)
    {
        owner = scene.CreateObject(name);
        owner.SetActive(false);
        roots.Add(owner);
        Canvas canvas = owner.AddComponent<Canvas>();
        canvas.SortOrder = order;
        owner.AddComponent<CanvasScaler>();
        owner.AddComponent<SafeAreaCanvas>();
        return canvas;
    }

    private static UiSlider Bar(UiRect parent, Vector2 bottomCentre, float width, float height)
    {
        UiRect track = Rect(parent, "LevelBar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), bottomCentre, new Vector2(width, height));
        Image(track, UiColor.FromBytes(222, 226, 222), false);
        UiRect fill = Fill(track, "Fill");
        Image(fill, UiColor.FromBytes(6, 170, 120), false);
        var slider = track.Owner.AddComponent<UiSlider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    private static (StatsPopup, StatsSegment, DialogBox) BuildStats(Scene scene, CanvasActions actions, List<SceneObject> roots)
    {
        Canvas canvas = NewCanvas(scene, "StatsCanvas", 15, roots, out _);
        UiRect popupRoot = Fill(canvas.Rect, "StatsPopup");
        Image(popupRoot, UiColor.Black.WithAlpha(0.55f));
        UiRect safe = Fill(popupRoot, "SafeArea");
        SafeAreaRect.ApplyToRect(safe, SafeAreaEdges.All);

        UiRect panel = At(safe, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 900));
        Image(panel, Paper);
        Outline(panel, Gold, 4);
        UiText title = Text(Band(panel, "Title", 24, 70), "", 46, Ink, bold: true);

        UiRect seg = Band(panel, "Segment", 110, 76, 40);
        Image(seg, Felt, false);
        UiButton SegButton(int i, out UiText text)
        {
            UiRect r = Rect(seg, "Segment" + i, new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8, -8));
            UiButton b = Button(r, UiColor.White);
            text = Label(r, "Text", "", 30, UiColor.White, bold: true);
            return b;
        }
        StatsPopup stats = popupRoot.Owner.AddComponent<StatsPopup>();
        UiButton left = SegButton(0, out UiText leftText);
        UiButton middle = SegButton(1, out UiText middleText);
        UiButton right = SegButton(2, out UiText rightText);

        var keys = new UiText?[8];
        var values = new UiText?[8];
        for (int i = 0; i < 8; i++)
        {
            UiRect row = Band(panel, "Line" + i, 210 + i * 66, 66, 40);
            if (i < 7) Image(Rect(row, "Rule", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 2)), Line, false);
            keys[i] = Text(Rect(row, "Caption", Vector2.Zero, new Vector2(0.7f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero), "", 30, Ink, HorizontalAlign.Left);
            values[i] = Text(Rect(row, "Value", new Vector2(0.6f, 0), Vector2.One, new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero), "", 30, Felt, HorizontalAlign.Right, bold: true);
        }

        UiRect resetRect = Rect(panel, "Reset", new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(40, 36), new Vector2(280, 92));
        UiButton reset = Button(resetRect, UiColor.FromBytes(200, 70, 70), stats.OnReset);
        UiText resetText = Label(resetRect, "Text", "", 32, UiColor.White, bold: true);
        UiRect doneRect = Rect(panel, "Done", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 36), new Vector2(280, 92));
        UiButton done = Button(doneRect, Felt, stats.Close);
        UiText doneText = Label(doneRect, "Text", "", 32, UiColor.White, bold: true);

        // The question covers the panel's place while the panel is hidden.
        UiRect dialogRect = At(safe, "AreYouSure", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 420));
        Image(dialogRect, Paper);
        Outline(dialogRect, Gold, 4);
        UiText header = Text(Band(dialogRect, "Header", 36, 70), "", 42, Ink, bold: true);
        UiRect contentRect = Band(dialogRect, "Content", 120, 130, 40);
        UiText content = Text(contentRect, "", 30, Ink);
        content.Wrap = true;
        UiRect yesRect = Rect(dialogRect, "Accept", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(250, 92));
        UiButton yes = Button(yesRect, UiColor.FromBytes(200, 70, 70));
        UiText yesText = Label(yesRect, "Text", "", 32, UiColor.White, bold: true);
        UiRect noRect = Rect(dialogRect, "Decline", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 40), new Vector2(250, 92));
        UiButton no = Button(noRect, Felt);
        UiText noText = Label(noRect, "Text", "", 32, UiColor.White, bold: true);
        DialogBox dialog = dialogRect.Owner.AddComponent<DialogBox>();
        dialog.AcceptButton = yes;
        dialog.DeclineButton = no;
        dialog.AcceptText = yesText;
        dialog.DeclineText = noText;
        dialog.HeaderText = header;
        dialog.ContentText = content;
        dialogRect.Owner.SetActive(false);

        stats.TitleText = title;
        stats.OneSuitCaption = leftText;
        stats.TwoSuitsCaption = middleText;
        stats.FourSuitsCaption = rightText;
        stats.ResetText = resetText;
        stats.CloseText = doneText;
        stats._keys = keys;
        stats._stats = values;
        stats._areYouSurePopUp = dialog;
        stats._basePopUpObject = panel.Owner;
        _ = reset;
        _ = done;

        StatsSegment segment = seg.Owner.AddComponent<StatsSegment>();
        segment.LeftButton = left;
        segment.MiddleButton = middle;
        segment.RightButton = right;
        segment.LeftText = leftText;
        segment.MiddleText = middleText;
        segment.RightText = rightText;
        segment._statsPopup = stats;

        actions.StatsPopup = popupRoot.Owner;
        return (stats, segment, dialog);
    }

    private static (GameEndCanvas, UiButton, UiButton) BuildResults(Scene scene, CanvasActions actions, Func<string, UiSprite> picture, List<SceneObject> roots)
    {
        Canvas canvas = NewCanvas(scene, "GameEndCanvas", 20, roots, out SceneObject owner);
        CanvasGroup group = owner.AddComponent<CanvasGroup>();
        Image(Fill(canvas.Rect, "Shade"), UiColor.FromBytes(8, 40, 22, 235));
        UiRect safe = Fill(canvas.Rect, "SafeArea");
        SafeAreaRect.ApplyToRect(safe, SafeAreaEdges.All);

        UiRect panel = At(safe, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(690, 930));
        UiText title = Text(Band(panel, "Title", 0, 76), "", 56, Gold, bold: true);
        UiText congrats = Text(Band(panel, "Congratulations", 86, 60), "", 42, UiColor.White, bold: true);
        UiText status = Text(Band(panel, "Status", 150, 48), "", 34, UiColor.White.WithAlpha(0.85f));

        UiRect statsRow = Band(panel, "Stats", 222, 250);
        var faces = new List<PictureFace>();
        var markers = new UiText[3];
        (UiImage, UiText, UiText) StatBox(int i, string name)
        {
            UiRect box = Rect(statsRow, name, new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, 0));
            Image(box, UiColor.White.WithAlpha(0.08f), false);
            UiRect iconRect = At(box, "Icon", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(96, 96));
            iconRect.Pivot = new Vector2(0.5f, 1);
            UiImage icon = Image(iconRect, UiColor.Clear, false);
            UiImage faceRect = Image(Fill(iconRect, "Face"), UiColor.Clear, false);
            UiText glyph = Label(iconRect, "Glyph", "", 48, UiColor.White, bold: true);
            UiRect markerRect = Rect(iconRect, "Best", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 34));
            Image(markerRect, UiColor.FromBytes(239, 71, 111), false);
            markers[i] = Label(markerRect, "Text", "", 22, UiColor.White, bold: true);
            PictureFace face = iconRect.Owner.AddComponent<PictureFace>();
            face.Image = icon;
            face.Swatch = faceRect;
            face.Glyph = glyph;
            face.Marker = markerRect.Owner;
            face.Faces = Faces;
            faces.Add(face);
            UiText caption = Text(Band(box, "Caption", 136, 40), "", 28, UiColor.White.WithAlpha(0.8f));
            UiText value = Text(Band(box, "Value", 178, 56), "", 40, UiColor.White, bold: true);
            return (icon, caption, value);
        }
        (UiImage timeImage, UiText timeCaption, UiText timeValue) = StatBox(0, "Time");
        (UiImage scoreImage, UiText scoreCaption, UiText scoreValue) = StatBox(1, "Score");
        (UiImage movesImage, UiText movesCaption, UiText movesValue) = StatBox(2, "Moves");

        UiText xp = Text(Band(panel, "Xp", 500, 64), "", 48, Gold, bold: true);
        UiRect levelRect = Band(panel, "Level", 576, 150, 20);
        Image(levelRect, Paper, false);
        UiText levelText = Text(At(levelRect, "LevelText", new Vector2(0, 1), new Vector2(30, -18), new Vector2(400, 56)), "", 38, Ink, HorizontalAlign.Left, bold: true);
        levelText.Rect.Pivot = new Vector2(0, 1);
        UiText progress = Text(At(levelRect, "Progress", new Vector2(1, 1), new Vector2(-30, -18), new Vector2(200, 56)), "", 34, Felt, HorizontalAlign.Right, bold: true);
        progress.Rect.Pivot = new Vector2(1, 1);
        UiSlider bar = Bar(levelRect, new Vector2(0, 26), 590, 34);

        GameEndCanvas results = owner.AddComponent<GameEndCanvas>();
        UiRect newRect = Rect(panel, "NewGame", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20, 40), new Vector2(315, 100));
        UiButton newButton = Button(newRect, Gold);
        UiText newText = Label(newRect, "Text", "", 34, Ink, bold: true, inset: 10);
        UiRect replayRect = Rect(panel, "Replay", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 40), new Vector2(315, 100));
        UiButton replayButton = Button(replayRect, Felt);
        // Green on the dark shade needs an edge to read as a button.
        Outline(replayRect, Gold, 3);
        UiText replayText = Label(replayRect, "Text", "", 34, UiColor.White, bold: true, inset: 10);
        newButton.OnClick.AddListener(results.Hide);
        newButton.OnClick.AddListener(actions.NewGame);
        replayButton.OnClick.AddListener(results.Hide);
        replayButton.OnClick.AddListener(actions.ReplayGame);

        var confetti = Fill(canvas.Rect, "Confetti").Owner.AddComponent<UiParticles>();
        results.NewGameButton = newRect.Owner;
        results.ReplayButton = replayRect.Owner;
        results.NewGameText = newText;
        results.ReplayText = replayText;
        results.SafeAreaContainer = safe;
        results.CongratulationsText = congrats;
        results.StatusText = status;
        results.XpText = xp;
        results.TitleText = title;
        results.TimeCaption = timeCaption;
        results.ScoreCaption = scoreCaption;
        results.MovesCaption = movesCaption;
        results.TimeValue = timeValue;
        results.ScoreValue = scoreValue;
        results.MovesValue = movesValue;
        results.TimeImage = timeImage;
        results.ScoreImage = scoreImage;
        results.MovesImage = movesImage;
        results._timeImageSprite = picture("time");
        results._bestTimeImageSprite = picture("time-best");
        results._scoreImageSprite = picture("score");
        results._bestScoreImageSprite = picture("score-best");
        results._moveImageSprite = picture("moves");
        results._bestMoveImageSprite = picture("moves-best");
        results.LevelBar = bar;
        results.LevelText = levelText;
        results.ProgressText = progress;
        results.Canvas = canvas;
        results.CanvasGroup = group;
        results._fadeInDuration = 0.4f;
        results._particles = new List<UiParticles> { confetti };

        BestScoresPanel best = statsRow.Owner.AddComponent<BestScoresPanel>();
        best.TimeIndicator = markers[0];
        best.ScoreIndicator = markers[1];
        best.MovesIndicator = markers[2];
        return (results, newButton, replayButton);
    }

    private static (LevelUpCanvas, UiButton) BuildLevelUp(Scene scene, List<SceneObject> roots)
    {
        Canvas canvas = NewCanvas(scene, "LevelUpCanvas", 25, roots, out SceneObject owner);
        CanvasGroup group = owner.AddComponent<CanvasGroup>();
        Image(Fill(canvas.Rect, "Shade"), UiColor.Black.WithAlpha(0.6f));
        UiRect safe = Fill(canvas.Rect, "SafeArea");
        SafeAreaRect.ApplyToRect(safe, SafeAreaEdges.All);
        UiRect panel = At(safe, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 460));
        Image(panel, Paper);
        Outline(panel, Gold, 6);
        UiText star = Text(Band(panel, "Star", 30, 110), "★", 100, Gold, bold: true);
        _ = star;
        UiText title = Text(Band(panel, "Title", 146, 70), "", 54, Felt, bold: true);
        UiText level = Text(Band(panel, "Level", 222, 60), "", 40, Ink);
        LevelUpCanvas levelUp = owner.AddComponent<LevelUpCanvas>();
        UiRect okRect = Rect(panel, "Ok", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(260, 96));
        UiButton ok = Button(okRect, Felt, levelUp.Hide);
        Label(okRect, "Text", Localization.Current.Get("OK"), 36, UiColor.White, bold: true);
        var confetti = Fill(canvas.Rect, "Confetti").Owner.AddComponent<UiParticles>();
        confetti.Seed = 11;
        levelUp.Canvas = canvas;
        levelUp.CanvasGroup = group;
        levelUp.SafeAreaContainer = safe;
        levelUp.TitleText = title;
        levelUp.LevelText = level;
        levelUp._fadeInDuration = 0.4f;
        levelUp.Particles = confetti;
        return (levelUp, ok);
    }

    private static (SettingsCanvas, ScrollerController, UiButton) BuildSettings(Scene scene, CanvasActions actions, Func<string, UiSprite> picture, List<SceneObject> roots)
    {
        Canvas canvas = NewCanvas(scene, "SettingsCanvas", 30, roots, out SceneObject owner);
        UiRect content = Fill(canvas.Rect, "Content");
        Image(content, UiColor.FromBytes(236, 238, 234));
        UiRect container = Fill(content, "Container");
        SafeAreaRect.ApplyToRect(container, SafeAreaEdges.Top);
        UiRect toolbar = Fill(content, "Frame");
        SafeAreaRect.ApplyToRect(toolbar, SafeAreaEdges.All);

        UiRect titleBar = Band(container, "TitleBar", 0, 110);
        Image(titleBar, DarkFelt);
        // The bar's colour runs on up under the status bar, so a top inset shows no pale band above it.
        Image(Rect(titleBar, "StatusBand", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 400)), DarkFelt, false);
        UiText title = Label(titleBar, "Title", "", 44, UiColor.White, bold: true, inset: 150);
        UiRect closeRect = Rect(titleBar, "Close", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(130, 76));
        UiButton close = Button(closeRect, Felt, actions.CloseSettings);
        Label(closeRect, "Text", Localization.Current.Get("Done"), 30, UiColor.White, bold: true);

        UiRect viewport = Rect(toolbar, "List", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        viewport.OffsetMax = new Vector2(0, -110);
        Image(viewport, UiColor.White.WithAlpha(0f));
        viewport.Owner.AddComponent<RectClip>();
        UiRect listContent = viewport.CreateChild("Rows");
        var scroll = viewport.Owner.AddComponent<UiScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = listContent;
        var list = viewport.Owner.AddComponent<RecyclingListView>();
        list.ScrollView = scroll;

        SceneObject templates = scene.CreateObject("CellTemplates", owner.Transform);
        templates.AddComponent<UiRect>();
        templates.SetActive(false);
        UiRect templateRoot = templates.GetComponent<UiRect>()!;

        ScrollerController controller = owner.AddComponent<ScrollerController>();
        controller.List = list;
        controller.HeaderCellTemplate = Cell<HeaderCellView>(templateRoot, "Header", UiColor.Clear, 26, UiParts.Muted, bold: true, leftInset: 40, icon: false);
        controller.SeparatorCellTemplate = Separator(templateRoot);
        controller.InfoCellTemplate = Cell<InfoCellView>(templateRoot, "Info", UiColor.Clear, 24, UiParts.Muted, bold: false, leftInset: 0, icon: false, centre: true);
        controller.ActionCellTemplate = Cell<ActionCellView>(templateRoot, "Action", UiColor.White, 34, Ink, bold: false, leftInset: 140, icon: true);
        controller.ToggleCellTemplate = ToggleTemplate(templateRoot);
        controller.SegmentedCellTemplate = SegmentedTemplate(templateRoot);
        controller.ScoreSprite = picture("scoring");
        controller.ShareSprite = picture("share");
        controller.StatsSprite = picture("stats");
        controller.VolumeOnSprite = picture("volume-on");
        controller.VolumeOffSprite = picture("volume-off");
        controller.FeedbackSprite = picture("feedback");
        controller.InfoSprite = picture("info");

        owner.AddComponent<BackButtonHandler>();
        TKLSwipeDetector swipe = owner.AddComponent<TKLSwipeDetector>();
        SettingsCanvas settings = owner.AddComponent<SettingsCanvas>();
        settings.Canvas = canvas;
        settings.CanvasRect = canvas.Rect;
        settings._content = content;
        settings._container = container;
        settings._toolbar = toolbar;
        settings._swipeDetector = swipe;
        settings._titleText = title;
        return (settings, controller, close);
    }

    // A row's title fills the row between its left and right insets (list units).
    private static UiText RowTitle(UiRect row, float leftInset, float rightInset, float size, UiColor color, HorizontalAlign align, bool bold = false)
    {
        UiRect titleRect = Fill(row, "Title");
        titleRect.OffsetMin = new Vector2(leftInset, 0);
        titleRect.OffsetMax = new Vector2(-rightInset, 0);
        return Text(titleRect, "", size, color, align, bold);
    }

    private static T Cell<T>(UiRect parent, string name, UiColor background, float size, UiColor color, bool bold, float leftInset, bool icon, bool centre = false)
        where T : ActionCellView, new()
    {
        UiRect r = parent.CreateChild(name);
        UiImage bg = Image(r, background);
        T cell = r.Owner.AddComponent<T>();
        cell.Background = bg;
        cell.TitleText = RowTitle(r, centre ? 20 : leftInset, 20, size, color, centre ? HorizontalAlign.Center : HorizontalAlign.Left, bold);
        if (icon)
        {
            UiRect iconRect = At(r, "Icon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(72, 72));
            iconRect.Pivot = new Vector2(0, 0.5f);
            UiImage image = Image(iconRect, UiColor.Clear, false);
            UiImage faceRect = Image(Fill(iconRect, "Face"), UiColor.Clear, false);
            UiText glyph = Label(iconRect, "Glyph", "", 28, UiColor.White, bold: true);
            PictureFace face = iconRect.Owner.AddComponent<PictureFace>();
            face.Image = image;
            face.Swatch = faceRect;
            face.Glyph = glyph;
            face.Faces = Faces;
            cell.Icon = image;
            UiRect badge = At(r, "Badge", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(28, 28));
            badge.Pivot = new Vector2(1, 0.5f);
            Image(badge, UiColor.FromBytes(239, 71, 111), false);
            badge.Owner.SetActive(false);
            cell._accessory = badge.Owner;
            cell.CellButton = r.Owner.AddComponent<UiButton>();
            // Rows are never locked; the background must not be dimmed by the button.
            cell.CellButton.DisabledAlpha = 1f;
        }
        return cell;
    }

    private static SeparatorCellView Separator(UiRect parent)
    {
        UiRect r = parent.CreateChild("Separator");
        Image(r, UiColor.White);
        Image(Rect(r, "Rule", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-80, 2)), Line, false);
        return r.Owner.AddComponent<SeparatorCellView>();
    }

    private static ToggleCellView ToggleTemplate(UiRect parent)
    {
        UiRect r = parent.CreateChild("Toggle");
        UiImage bg = Image(r, UiColor.White);
        ClickDetector rowArea = r.Owner.AddComponent<ClickDetector>();
        ToggleCellView cell = r.Owner.AddComponent<ToggleCellView>();
        cell.Background = bg;
        cell.TitleText = RowTitle(r, 40, 200, 34, Ink, HorizontalAlign.Left);

        UiRect track = At(r, "Switch", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(120, 60));
        track.Pivot = new Vector2(1, 0.5f);
        Image(track, UiColor.FromBytes(190, 196, 192), false);
        UiRect fill = Fill(track, "On");
        Image(fill, UiColor.FromBytes(6, 170, 120), false);
        UiRect handleArea = Fill(track, "HandleArea");
        handleArea.OffsetMin = new Vector2(30, 0);
        handleArea.OffsetMax = new Vector2(-30, 0);
        UiRect handle = Rect(handleArea, "Handle", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        Image(handle, UiColor.White, false);
        var slider = track.Owner.AddComponent<UiSlider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Interactable = false;
        cell.Slider = slider;
        cell._clickables = new List<ClickDetector> { rowArea };
        return cell;
    }

    private static SegmentedCellView SegmentedTemplate(UiRect parent)
    {
        UiRect r = parent.CreateChild("Segmented");
        UiImage bg = Image(r, UiColor.White);
        SegmentedCellView cell = r.Owner.AddComponent<SegmentedCellView>();
        cell.Background = bg;
        cell.TitleText = RowTitle(r, 40, 380, 34, Ink, HorizontalAlign.Left);
        UiRect seg = At(r, "Segments", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(330, 66));
        seg.Pivot = new Vector2(1, 0.5f);
        Image(seg, Felt, false);
        UiButton SegButton(int i, out UiText text)
        {
            UiRect b = Rect(seg, "Segment" + i, new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-6, -6));
            UiButton button = Button(b, UiColor.White);
            text = Label(b, "Text", "", 28, UiColor.White, bold: true);
            return button;
        }
        cell.LeftButton = SegButton(0, out UiText l);
        cell.MiddleButton = SegButton(1, out UiText m);
        cell.RightButton = SegButton(2, out UiText rt);
        cell.LeftText = l;
        cell.MiddleText = m;
        cell.RightText = rt;
        return cell;
    }
}
