/*
 * Lays out the statistics popup from fixed offsets and connects it to its segment and its reset
 * question. The dimmed root holds a safe area with two siblings, the panel and the AreYouSure
 * dialog, so either can be shown without the other. StatsPopup is added early because the Reset
 * and Done buttons bind its methods, and its fields are filled in near the end, when the texts and
 * the dialog exist. The caller gets the popup, the segment and the dialog, while CanvasActions
 * receives the popup's root object.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SafeArea;
using Brisle.UI.Stats;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>Builds the statistics popup with its suit segment and the yes/no question that guards the reset.</summary>
internal static class StatsScreenBuilder
{
    public static (StatsPopup, StatsSegment, DialogBox) Build(Scene scene, CanvasActions actions, List<SceneObject> roots)
    {
        Canvas canvas = NewCanvas(scene, "StatsCanvas", 15, roots, out _);
        UiRect popupRoot = Fill(canvas.Rect, "StatsPopup");
        // Covers the full canvas, outside the safe area, and is a hit target, so the dimming
        // reaches the screen's edges and takes taps that miss the panel.
        Image(popupRoot, UiColor.Black.WithAlpha(0.55f));
        UiRect safe = Fill(popupRoot, "SafeArea");
        SafeAreaRect.ApplyToRect(safe, SafeAreaEdges.All);

        UiRect panel = At(safe, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 900));
        Image(panel, Paper);
        Outline(panel, Gold, 4);
        UiText title = Text(Band(panel, "Title", 24, 70), "", 46, Ink, bold: true);

        UiRect seg = Band(panel, "Segment", 110, 76, 40);
        Image(seg, Felt, false);
        StatsPopup stats = popupRoot.Owner.AddComponent<StatsPopup>();
        UiButton left = SegmentButton(seg, 0, 8, 30, out UiText leftText);
        UiButton middle = SegmentButton(seg, 1, 8, 30, out UiText middleText);
        UiButton right = SegmentButton(seg, 2, 8, 30, out UiText rightText);

        // One index means one line in both arrays: keys[i] is the caption and values[i] the number
        // beside it. Their length must equal the loop's bound.
        var keys = new UiText?[8];
        var values = new UiText?[8];
        for (int i = 0; i < 8; i++)
        {
            // Lines start at 210, below the segment that ends at 110 + 76 = 186. The last one, i =
            // 7, runs from 672 to 738, and the buttons start at 900 - 36 - 92 = 772, so a ninth
            // line of 66 would run into them.
            UiRect row = Band(panel, "Line" + i, 210 + i * 66, 66, 40);
            // The rule lies on the line's bottom edge and separates it from the next, so the last
            // line has none.
            if (i < 7) Image(Rect(row, "Rule", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 2)), Line, false);
            // Caption and value overlap between 60% and 70% of the width. They are aligned to
            // opposite sides, so only long texts can meet there.
            keys[i] = Text(Rect(row, "Caption", Vector2.Zero, new Vector2(0.7f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero), "", 30, Ink, HorizontalAlign.Left);
            values[i] = Text(Rect(row, "Value", new Vector2(0.6f, 0), Vector2.One, new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero), "", 30, Felt, HorizontalAlign.Right, bold: true);
        }

        // With 40 units of margin and 280 of width, Reset covers 40 to 320 and Done 360 to 640 of
        // the 680-wide panel.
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
        // Text turns wrapping off, so it is switched on again for the question's body, which may
        // need several lines.
        content.Wrap = true;
        UiRect yesRect = Rect(dialogRect, "Accept", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(250, 92));
        // Accept and Decline get no handler here; they are handed to the DialogBox below.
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
        // This is the panel alone, not the popup's root: hiding it leaves the dimming and the
        // dialog in place.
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
}
