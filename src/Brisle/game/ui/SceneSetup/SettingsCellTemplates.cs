/*
 * Builds one sample row for each kind of settings row and stores it in the ScrollerController.
 * CreateRoot has to run first, since its inactive object becomes the parent given to Build.
 * Header, info and action rows share the generic Cell method and differ in its arguments, while
 * the separator, switch and segment rows have their own methods. Each method adds the cell view to
 * the row object itself and connects the view to the parts it made, so a copied row brings its own
 * set.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.Settings;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>
/// The settings list's row templates (header, separator, info, action, switch and three-way segment), kept
/// under one inactive object so that the list copies them and they are never drawn themselves.
/// </summary>
internal static class SettingsCellTemplates
{
    /// <summary>
    /// Returns the rectangle to pass to Build as templateRoot.
    /// </summary>
    public static UiRect CreateRoot(Scene scene, Transform parent)
    {
        SceneObject templates = scene.CreateObject("CellTemplates", parent);
        templates.AddComponent<UiRect>();
        // Switching off the parent is enough to keep all rows below it from being active; the
        // rows' own flags are left alone, so a copy under an active parent needs no extra switch.
        templates.SetActive(false);
        return templates.GetComponent<UiRect>()!;
    }

    public static void Build(UiRect templateRoot, ScrollerController controller)
    {
        // Without an icon the row also gets no badge and no button, so headers do not react to
        // taps.
        controller.HeaderCellTemplate = Cell<HeaderCellView>(templateRoot, "Header", UiColor.Clear, 26, UiParts.Muted, bold: true, leftInset: 40, icon: false);
        controller.SeparatorCellTemplate = Separator(templateRoot);
        // The left inset of 0 has no effect, because a centred title uses 20 on both sides.
        controller.InfoCellTemplate = Cell<InfoCellView>(templateRoot, "Info", UiColor.Clear, 24, UiParts.Muted, bold: false, leftInset: 0, icon: false, centre: true);
        // The info lines (the version, the player id from the account store) are shown as they stand, never read as markup.
        controller.InfoCellTemplate.TitleText!.Rich = false;
        // The icon covers 40 to 112 from the left edge, so a title starting at 140 leaves a gap of
        // 28.
        controller.ActionCellTemplate = Cell<ActionCellView>(templateRoot, "Action", UiColor.White, 34, Ink, bold: false, leftInset: 140, icon: true);
        controller.ToggleCellTemplate = ToggleTemplate(templateRoot);
        controller.SegmentedCellTemplate = SegmentedTemplate(templateRoot);
    }

    // A row's title fills the row between its left and right insets (list units).
    private static UiText RowTitle(UiRect row, float leftInset, float rightInset, float size, UiColor color, HorizontalAlign align, bool bold = false)
    {
        UiRect titleRect = Fill(row, "Title");
        titleRect.OffsetMin = new Vector2(leftInset, 0);
        // Offsets count towards the right, so the right inset is negated to pull the edge inwards:
        // 200 becomes -200.
        titleRect.OffsetMax = new Vector2(-rightInset, 0);
        return Text(titleRect, "", size, color, align, bold);
    }

    /// <summary>
    /// T must derive from ActionCellView because the title, background, icon and button are set
    /// through that type, for header and info rows too.
    /// </summary>
    private static T Cell<T>(UiRect parent, string name, UiColor background, float size, UiColor color, bool bold, float leftInset, bool icon, bool centre = false)
        where T : ActionCellView, new()
    {
        UiRect r = parent.CreateChild(name);
        UiImage bg = Image(r, background);
        T cell = r.Owner.AddComponent<T>();
        cell.Background = bg;
        // Equal insets keep a centred title in the true middle of the row.
        cell.TitleText = RowTitle(r, centre ? 20 : leftInset, 20, size, color, centre ? HorizontalAlign.Center : HorizontalAlign.Left, bold);
        // When icon is false, this method leaves the view's Icon, _accessory and CellButton unset.
        if (icon)
        {
            UiRect iconRect = At(r, "Icon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(72, 72));
            iconRect.Pivot = new Vector2(0, 0.5f);
            UiImage image = Image(iconRect, UiColor.Clear, false);
            UiImage faceRect = Image(Fill(iconRect, "Face"), UiColor.Clear, false);
            UiText glyph = Label(iconRect, "Glyph", "", 28, UiColor.White, bold: true);
            // Marker stays unset because these rows have no record badge; PictureFace skips a null
            // marker.
            PictureFace face = iconRect.Owner.AddComponent<PictureFace>();
            face.Image = image;
            face.Swatch = faceRect;
            face.Glyph = glyph;
            face.Faces = ScreenPictures.Faces;
            cell.Icon = image;
            UiRect badge = At(r, "Badge", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(28, 28));
            badge.Pivot = new Vector2(1, 0.5f);
            Image(badge, UiColor.FromBytes(239, 71, 111), false);
            // The badge starts hidden and is handed to the view as its accessory, so it appears
            // only once something activates it.
            badge.Owner.SetActive(false);
            cell._accessory = badge.Owner;
            // On the row object, not on the icon, so the whole row is the button.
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
        // Taps are taken by the whole row and not by the switch, whose slider is made
        // non-interactive below and only displays the state.
        ClickDetector rowArea = r.Owner.AddComponent<ClickDetector>();
        ToggleCellView cell = r.Owner.AddComponent<ToggleCellView>();
        cell.Background = bg;
        // The switch takes 40 + 120 = 160 units from the right, so a right inset of 200 keeps the
        // title 40 away from it.
        cell.TitleText = RowTitle(r, 40, 200, 34, Ink, HorizontalAlign.Left);

        UiRect track = At(r, "Switch", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(120, 60));
        track.Pivot = new Vector2(1, 0.5f);
        Image(track, UiColor.FromBytes(190, 196, 192), false);
        UiRect fill = Fill(track, "On");
        Image(fill, UiColor.FromBytes(6, 170, 120), false);
        // Insets of 30 let the handle's centre travel from 30 to 90 on the 120-wide track. The
        // handle is 52 wide, so it stops 30 - 26 = 4 units short of either end.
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
        // The view gets the row's detector through this list; without it the view would have no
        // tap source from here.
        cell._clickables = new List<ClickDetector> { rowArea };
        return cell;
    }

    private static SegmentedCellView SegmentedTemplate(UiRect parent)
    {
        UiRect r = parent.CreateChild("Segmented");
        UiImage bg = Image(r, UiColor.White);
        SegmentedCellView cell = r.Owner.AddComponent<SegmentedCellView>();
        cell.Background = bg;
        // The segments take 40 + 330 = 370 units from the right, so the inset of 380 leaves 10
        // between title and buttons.
        cell.TitleText = RowTitle(r, 40, 380, 34, Ink, HorizontalAlign.Left);
        UiRect seg = At(r, "Segments", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(330, 66));
        seg.Pivot = new Vector2(1, 0.5f);
        Image(seg, Felt, false);
        // The index gives the place in the strip, 0 to 2, and must agree with the left, middle and
        // right fields, as must the three texts assigned below.
        cell.LeftButton = SegmentButton(seg, 0, 6, 28, out UiText l);
        cell.MiddleButton = SegmentButton(seg, 1, 6, 28, out UiText m);
        cell.RightButton = SegmentButton(seg, 2, 6, 28, out UiText rt);
        cell.LeftText = l;
        cell.MiddleText = m;
        cell.RightText = rt;
        return cell;
    }
}
