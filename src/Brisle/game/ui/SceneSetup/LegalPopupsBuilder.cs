/*
 * Creates six popup templates under one parent and stores their owner objects in the settings
 * actions. Every template takes its root, canvas group and panel from PopupScreenBuilder and gets
 * its display handler from Handler. The legal and data-request popups add a close button and the
 * back key, while BuildStatus makes the four account popups from flags that choose their texts and
 * buttons. Widgets are handed to the popup components through their fields, and most texts start
 * empty.
 */
using System.Numerics;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.Settings;
using Brisle.Utilities.BackButton;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>
/// Builds the templates of the legal menu, the data-request popup and the four account-status popups under
/// the settings actions' rectangle, all inactive, and hands them to the settings actions.
/// </summary>
internal static class LegalPopupsBuilder
{
    /// <summary>
    /// Also used for the badge on the toolbar's settings button, so both warnings keep one colour.
    /// </summary>
    public static readonly UiColor BadgeColor = UiColor.FromBytes(239, 71, 111);
    /// <summary>
    /// The distance from one legal row to the next. It also sets the panel's height and is passed
    /// to the popup as the CCPA row's height, so these change together.
    /// </summary>
    public const float RowHeight = 100; // canvas units

    public static void Build(SettingsActions actions)
    {
        // Checked before anything is built, so a missing rectangle leaves no template behind.
        UiRect parent = actions.Owner.GetComponent<UiRect>() ?? throw new InvalidOperationException("The settings actions need a rectangle of their own.");
        actions._legalPopupTemplate = BuildLegal(parent).Owner;
        actions._pdrPopupTemplate = BuildPdr(parent).Owner;
        actions._gdprDeletedPopupTemplate = BuildStatus<GdprDeletedPopup>(parent, "GdprDeletedPopup", account: true, customerService: true, delete: true).Owner;
        actions._gdprPendingPopupTemplate = BuildStatus<GdprPendingPopup>(parent, "GdprPendingPopup", account: true, checkStatus: true).Owner;
        actions._gdprSuspendedPopupTemplate = BuildStatus<GdprSuspendedPopup>(parent, "GdprSuspendedPopup", account: true, customerService: true).Owner;
        actions._coppaDeletedPopupTemplate = BuildStatus<CoppaDeletedPopup>(parent, "CoppaDeletedPopup", account: false).Owner;
    }

    /// <summary>
    /// Puts the handler on the popup's root and sets it to destroy the popup on closing. The back
    /// key works only where the caller asks for it, because BackButtonHandler is added on that
    /// condition.
    /// </summary>
    private static PopupDisplayHandler Handler(UiRect root, CanvasGroup group, UiRect panel, bool backKey)
    {
        PopupDisplayHandler handler = root.Owner.AddComponent<PopupDisplayHandler>();
        handler._canvasGroup = group;
        handler._popupContent = panel;
        handler.destroyOnClose = true;
        if (backKey) root.Owner.AddComponent<BackButtonHandler>();
        return handler;
    }

    private static UiButton CloseButton(UiRect panel, PopupDisplayHandler handler)
    {
        // Anchor and pivot are both the top right corner, so the button takes the outer 16 + 72 =
        // 88 units of the panel. The titles beside it are inset by 90 to stay clear of it.
        UiRect closeRect = Rect(panel, "Close", Vector2.One, Vector2.One, Vector2.One, new Vector2(-16, -16), new Vector2(72, 72));
        UiButton close = Button(closeRect, Paper, handler.OnClose);
        Label(closeRect, "Text", "✕", 40, Muted);
        return close;
    }

    private static LegalPopup BuildLegal(UiRect parent)
    {
        // Four rows make the panel 180 + 400 = 580 high. The last row starts at 150 + 300 = 450
        // and ends at 538, leaving 42 below it.
        UiRect root = PopupScreenBuilder.Popup(parent, "LegalPopup", new Vector2(620, 180 + 4 * RowHeight), out CanvasGroup group, out UiRect panel);
        UiText title = Text(Band(panel, "Title", 36, 80, 90), "", 44, Ink, bold: true);
        PopupDisplayHandler handler = Handler(root, group, panel, backKey: true);
        CloseButton(panel, handler);

        UiButton Row(int index, string name, out UiText text, out UiRect rect)
        {
            // The button is 12 lower than the row distance, which becomes the gap: row 1 covers
            // 250 to 338 and row 2 starts at 350.
            rect = Band(panel, name, 150 + index * RowHeight, RowHeight - 12, 36);
            UiButton button = Button(rect, UiColor.White);
            Outline(rect, Line, 2);
            text = Label(rect, "Text", "", 32, Ink, HorizontalAlign.Left, inset: 28);
            return button;
        }
        LegalPopup popup = root.Owner.AddComponent<LegalPopup>();
        popup._titleText = title;
        popup._tosButton = Row(0, "TermsOfServices", out popup._tosText, out UiRect tosRect);
        popup._ppButton = Row(1, "PrivacyPolicy", out popup._ppText, out UiRect ppRect);
        popup._pdrButton = Row(2, "PersonalDataRequest", out popup._pdrText, out _);
        popup._ccpaButton = Row(3, "CCPA", out popup._ccpaText, out UiRect ccpaRect);
        popup._tosAccessory = Badge(tosRect);
        popup._ppAccessory = Badge(ppRect);
        popup.ccpaContainer = ccpaRect.Owner;
        popup._panel = panel;
        // The popup gets the height with all four rows showing, and beside it the height of the
        // CCPA row and that row's object, so it needs no layout numbers of its own.
        popup._panelHeight = panel.SizeDelta.Y;
        popup._ccpaRowHeight = RowHeight;
        popup.handler = handler;
        return popup;
    }

    private static Platform.Engine.SceneObject Badge(UiRect row)
    {
        UiRect badge = At(row, "Badge", new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(28, 28));
        // With the pivot on the right edge, the offset of -28 is the margin between the badge and
        // the row's right side. The badge is returned inactive and its owner becomes the accessory
        // to switch on.
        badge.Pivot = new Vector2(1, 0.5f);
        Image(badge, BadgeColor, false);
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    private static PdrPopup BuildPdr(UiRect parent)
    {
        // The footer ends at 555 + 110 = 665 and the highest button's top is at 980 - 232 - 80 =
        // 668, so growing either one makes them overlap.
        UiRect root = PopupScreenBuilder.Popup(parent, "PdrPopup", new Vector2(660, 980), out CanvasGroup group, out UiRect panel);
        PopupDisplayHandler handler = Handler(root, group, panel, backKey: true);
        CloseButton(panel, handler);
        PdrPopup popup = root.Owner.AddComponent<PdrPopup>();
        popup._titleText = Text(Band(panel, "Title", 36, 80, 90), "", 44, Ink, bold: true);
        popup._paragraph1Text = Paragraph(Band(panel, "Paragraph1", 130, 150, 40), 28);
        popup._paragraph2Text = Paragraph(Band(panel, "Paragraph2", 290, 120, 40), 28);
        UiRect ids = Band(panel, "Ids", 420, 120, 40);
        Image(ids, UiColor.White, false);
        Outline(ids, Line, 2);
        popup._playerText = Text(Band(ids, "Player", 10, 50, 24), "", 30, Ink, HorizontalAlign.Left);
        popup._pinText = Text(Band(ids, "Pin", 60, 50, 24), "", 30, Ink, HorizontalAlign.Left);
        popup._footerText = Paragraph(Band(panel, "Footer", 555, 110, 40), 24, Muted);

        UiButton Action(string name, float bottom, UiColor color, UiColor textColor, out UiText text)
        {
            // The pivot is the bottom centre, so bottom is the distance from the panel's edge to
            // the button's. Offsets 96 apart leave 16 between buttons 80 high.
            UiRect r = Rect(panel, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, bottom), new Vector2(520, 80));
            UiButton button = Button(r, color);
            text = Label(r, "Text", "", 30, textColor, bold: true, inset: 16);
            return button;
        }
        popup._requestButton = Action("Request", 232, Felt, UiColor.White, out popup._requestText);
        popup._supportButton = Action("CustomerService", 136, Gold, Ink, out popup._supportText);
        popup._cancelButton = Action("Cancel", 40, Muted, UiColor.White, out popup._cancelText);
        return popup;
    }

    /// <summary>
    /// A null colour means Ink, which cannot itself be the default value because it is not a
    /// compile-time constant.
    /// </summary>
    private static UiText Paragraph(UiRect r, float size, UiColor? color = null)
    {
        UiText text = Text(r, "", size, color ?? Ink);
        text.Wrap = true;
        return text;
    }

    // The status popups answer the server's verdict on the account: the back key does not dismiss them.
    private static T BuildStatus<T>(UiRect parent, string name, bool account, bool customerService = false, bool checkStatus = false, bool delete = false)
        where T : GdprStatusPopup, new()
    {
        UiRect root = PopupScreenBuilder.Popup(parent, name, new Vector2(620, 640), out CanvasGroup group, out UiRect panel);
        Handler(root, group, panel, backKey: false);
        T popup = root.Owner.AddComponent<T>();
        popup._titleText = Paragraph(Band(panel, "Title", 36, 110, 40), 38);
        popup._titleText.Bold = true;
        popup._descriptionText = Paragraph(Band(panel, "Description", 160, 200, 40), 28);
        GdprActions actions = root.Owner.AddComponent<GdprActions>();
        // Without an account line the field is left unassigned, as for the COPPA popup, which asks
        // for no buttons either.
        if (account) actions._accountText = Text(Band(panel, "Account", 370, 50, 40), "", 28, Ink);

        // Collects the wanted buttons before placing them, since their width and position depend
        // on how many there are. Bind then stores each finished button in its own field of the
        // actions. The order of the additions decides the left and right places.
        var buttons = new List<(string Name, UiColor Color, Action<UiButton> Bind)>();
        if (customerService) buttons.Add(("CustomerService", Gold, b => actions._customerServiceButton = b));
        if (checkStatus) buttons.Add(("CheckStatus", Felt, b => actions._checkStatusButton = b));
        if (delete) buttons.Add(("Ok", Felt, b => actions._deleteUserDataButton = b));
        for (int i = 0; i < buttons.Count; i++)
        {
            // One button is centred and 420 wide; two are 260 wide at -140 and 140, with 20
            // between them. The deleted popup thus has CustomerService on the left and Ok on the
            // right. There are places for two only: a third would land on the second.
            float x = buttons.Count == 1 ? 0 : (i == 0 ? -140 : 140);
            UiRect r = Rect(panel, buttons[i].Name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 40), new Vector2(buttons.Count == 1 ? 420 : 260, 92));
            UiButton button = Button(r, buttons[i].Color);
            buttons[i].Bind(button);
            UiText text = Label(r, "Text", "", 28, buttons[i].Color.Equals(Gold) ? Ink : UiColor.White, bold: true, inset: 12);
            if (i == 0) popup._firstButtonText = text;
            else popup._secondButtonText = text;
        }
        return popup;
    }
}
