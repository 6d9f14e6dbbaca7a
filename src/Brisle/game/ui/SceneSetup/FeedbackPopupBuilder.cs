/*
 * Lays out the feedback popup with fixed offsets inside one panel, then attaches the components
 * that run it. PopupScreenBuilder supplies the root, canvas group and panel; the texts and fields
 * are stacked from the top and the two buttons stand on the bottom edge. The display handler and
 * the FeedbackPopup sit together on the root, and the popup receives references to the widgets.
 * The texts start empty, so their wording has to come from the code that holds those references.
 */
using System.Numerics;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.Settings;
using Brisle.Utilities.BackButton;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>Builds the standing feedback form: texts, the e-mail and feedback fields, close and send buttons.</summary>
internal static class FeedbackPopupBuilder
{
    public static readonly Vector2 PanelSize = new(660, 900);
    public const float FieldFontSize = 30;

    public static FeedbackPopup Build(UiRect parent)
    {
        UiRect root = PopupScreenBuilder.Popup(parent, "FeedbackPopup", PanelSize, out CanvasGroup group, out UiRect panel);
        UiText title = Text(Band(panel, "Title", 30, 70, 40), "", 44, Ink, bold: true);
        UiText description = Text(Band(panel, "Description", 104, 100, 40), "", 28, Ink);
        description.Wrap = true;
        UiText emailCaption = Text(Band(panel, "EmailCaption", 212, 44, 40), "", 26, Muted, HorizontalAlign.Left);
        // The e-mail placeholder is discarded here because only the field itself refers to it; the
        // feedback placeholder is kept for the popup.
        UiInputField email = Field(Band(panel, "Email", 260, 72, 40), multiLine: false, out _);
        UiText info = Text(Band(panel, "Info", 346, 84, 40), "", 22, Muted);
        info.Wrap = true;
        UiInputField feedback = Field(Band(panel, "FeedbackText", 442, 300, 40), multiLine: true, out UiText placeholder);

        // Close and Send mirror each other around the centre: at -150 and 150 with a width of 270
        // they leave a gap of 30. Their tops lie 36 + 92 = 128 above the bottom, which is 772 from
        // the top of the 900 panel, 30 below the feedback field's end at 442 + 300 = 742.
        UiRect closeRect = Rect(panel, "Close", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-150, 36), new Vector2(270, 92));
        UiButton close = Button(closeRect, Muted);
        UiText closeText = Label(closeRect, "Text", "", 32, UiColor.White, bold: true);
        UiRect sendRect = Rect(panel, "Send", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(150, 36), new Vector2(270, 92));
        UiButton send = Button(sendRect, Felt);
        UiText sendText = Label(sendRect, "Text", "", 32, UiColor.White, bold: true);

        PopupDisplayHandler handler = root.Owner.AddComponent<PopupDisplayHandler>();
        handler._canvasGroup = group;
        handler._popupContent = panel;
        root.Owner.AddComponent<BackButtonHandler>();
        // Close goes straight to the display handler; Send gets no listener here and is only
        // handed to the popup.
        close.OnClick.AddListener(handler.OnClose);

        FeedbackPopup popup = root.Owner.AddComponent<FeedbackPopup>();
        popup._emailField = email;
        popup._feedbackField = feedback;
        popup._sendButton = send;
        popup._titleText = title;
        popup._descriptionText = description;
        popup._emailText = emailCaption;
        popup._infoText = info;
        popup._placeholderText = placeholder;
        popup._closeText = closeText;
        popup._sendText = sendText;
        popup._handler = handler;
        return popup;
    }

    // A white box with a thin outline; the typed text and the placeholder share its inner area.
    private static UiInputField Field(UiRect box, bool multiLine, out UiText placeholder)
    {
        Image(box, UiColor.White);
        Outline(box, Line, 2);
        UiInputField field = box.Owner.AddComponent<UiInputField>();
        field.MultiLine = multiLine;
        UiText shown = FieldText(box, "Text", Ink, multiLine);
        placeholder = FieldText(box, "Placeholder", Muted, multiLine);
        field.TextDisplay = shown;
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>
    /// Insets the text by 16 at the sides and 10 above and below, so the 72-high e-mail box keeps
    /// 52 for its line. The typed text and the placeholder both come through here, which keeps them
    /// aligned and at the same size.
    /// </summary>
    private static UiText FieldText(UiRect box, string name, UiColor color, bool multiLine)
    {
        UiRect r = Fill(box, name);
        r.OffsetMin = new Vector2(16, 10);
        r.OffsetMax = new Vector2(-16, -10);
        UiText text = Text(r, "", FieldFontSize, color, HorizontalAlign.Left);
        text.AutoFit = false;
        text.Wrap = multiLine;
        if (multiLine) text.VerticalAlign = VerticalAlign.Top;
        return text;
    }
}
