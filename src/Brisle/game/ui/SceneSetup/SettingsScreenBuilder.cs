/*
 * Assembles the whole settings screen in code and returns the pieces its caller still has to
 * reach. Build creates the canvas, puts the title bar and the scrolling list into one content
 * rectangle, gives the ScrollerController its list, cell templates and icons, and then fills in
 * the fields of SettingsCanvas. BuildActions comes after that, because the controller's share,
 * feedback and legal events can be connected only once the SettingsActions component exists.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SafeArea;
using Brisle.UI.Settings;
using Brisle.Utilities.BackButton;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>
/// Builds the settings screen: the title bar with its close button, the recycling list of rows, and the
/// settings actions on a rectangle of their own over the whole canvas, outside the sliding panel.
/// </summary>
internal static class SettingsScreenBuilder
{
    /// <summary>
    /// Settings and List sit on the canvas's own object, Close in the title bar, and Actions and
    /// Feedback under the rectangle that BuildActions adds beside the content.
    /// </summary>
    public sealed record Parts(SettingsCanvas Settings, ScrollerController List, UiButton Close, SettingsActions Actions, FeedbackPopup Feedback);

    /// <summary>
    /// The canvas object is appended to roots and is still inactive on return. Localization.Current
    /// must already hold the wanted language, because the Done label is looked up once, here.
    /// </summary>
    public static Parts Build(Scene scene, CanvasActions actions, ScreenPictures pictures, List<SceneObject> roots)
    {
        UiSprite Picture(string name) => pictures.Get(name, ScreenPictures.RowIconSize);
        Canvas canvas = NewCanvas(scene, "SettingsCanvas", 30, roots, out SceneObject owner);
        UiRect content = Fill(canvas.Rect, "Content");
        Image(content, UiColor.FromBytes(236, 238, 234));
        UiRect container = Fill(content, "Container");
        SafeAreaRect.ApplyToRect(container, SafeAreaEdges.Top);
        // A second layer over Container, inset on all edges where Container is inset only at the
        // top. The title bar can so reach the side edges while the list keeps clear of them; both
        // share the top inset, which keeps their vertical offsets comparable.
        UiRect toolbar = Fill(content, "Frame");
        SafeAreaRect.ApplyToRect(toolbar, SafeAreaEdges.All);

        UiRect titleBar = Band(container, "TitleBar", 0, 110);
        Image(titleBar, DarkFelt);
        // The bar's colour runs on up under the status bar, so a top inset shows no pale band above it.
        Image(Rect(titleBar, "StatusBand", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 400)), DarkFelt, false);
        // The inset matches the close button: it ends 20 units from the right edge and is 130
        // wide, so it takes up the last 150. Insetting both sides alike keeps the title centred.
        UiText title = Label(titleBar, "Title", "", 44, UiColor.White, bold: true, inset: 150);
        UiRect closeRect = Rect(titleBar, "Close", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(130, 76));
        UiButton close = Button(closeRect, Felt, actions.CloseSettings);
        Label(closeRect, "Text", Localization.Current.Get("Done"), 30, UiColor.White, bold: true);

        UiRect viewport = Rect(toolbar, "List", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Lowers the list's top edge by the title bar's height; the two values of 110 must change
        // together.
        viewport.OffsetMax = new Vector2(0, -110);
        // Invisible, but still a hit target, so the gaps between rows can take pointer input too.
        Image(viewport, UiColor.White.WithAlpha(0f));
        viewport.Owner.AddComponent<RectClip>();
        UiRect listContent = viewport.CreateChild("Rows");
        var scroll = viewport.Owner.AddComponent<UiScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = listContent;
        var list = viewport.Owner.AddComponent<RecyclingListView>();
        list.ScrollView = scroll;

        UiRect templateRoot = SettingsCellTemplates.CreateRoot(scene, owner.Transform);

        ScrollerController controller = owner.AddComponent<ScrollerController>();
        controller.List = list;
        SettingsCellTemplates.Build(templateRoot, controller);
        controller.ScoreSprite = Picture("scoring");
        controller.ShareSprite = Picture("share");
        controller.StatsSprite = Picture("stats");
        controller.VolumeOnSprite = Picture("volume-on");
        controller.VolumeOffSprite = Picture("volume-off");
        controller.FeedbackSprite = Picture("feedback");
        controller.InfoSprite = Picture("info");

        owner.AddComponent<BackButtonHandler>();
        TKLSwipeDetector swipe = owner.AddComponent<TKLSwipeDetector>();
        SettingsCanvas settings = owner.AddComponent<SettingsCanvas>();
        settings.Canvas = canvas;
        settings.CanvasRect = canvas.Rect;
        // Container and Frame are both children of content, so moving content carries the title
        // bar and the list together.
        settings._content = content;
        settings._container = container;
        settings._toolbar = toolbar;
        settings._swipeDetector = swipe;
        settings._titleText = title;

        (SettingsActions settingsActions, FeedbackPopup feedback) = BuildActions(canvas.Rect);
        controller.OnShareEvent.AddListener(settingsActions.OnShareAction);
        controller.OnFeedbackEvent.AddListener(settingsActions.OnFeedbackAction);
        controller.OnLegalEvent.AddListener(settingsActions.OnLegalRowTapped);
        return new Parts(settings, controller, close, settingsActions, feedback);
    }

    // Added after the panel, so that its popups draw over the rows.
    private static (SettingsActions, FeedbackPopup) BuildActions(UiRect canvas)
    {
        UiRect rect = Fill(canvas, "SettingsActions");
        FeedbackPopup feedback = FeedbackPopupBuilder.Build(rect);
        SettingsActions settingsActions = rect.Owner.AddComponent<SettingsActions>();
        settingsActions._feedbackPopup = feedback;
        return (settingsActions, feedback);
    }
}
