/*
 * Puts together the popup layer in two halves: inactive templates under a "Popups" rectangle, and
 * an operations object whose components hold those templates and that rectangle. Build makes the
 * canvas first, then both templates through the shared Popup frame, because the operations
 * components are then given the finished templates' owners. The operations object goes into roots,
 * which ScreensSceneFactory switches on once the screens are built. The templates are not added to
 * roots here, so they stay inactive and serve only as sources for copies.
 */
using System.Numerics;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SafeArea;
using Brisle.UI.Settings;
using Brisle.Utilities.BackButton;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>
/// Builds the popup canvas above every screen with the popup templates (an alert and the mandatory terms
/// popup, both inactive), and the operations object whose components create popups from them.
/// </summary>
internal static class PopupScreenBuilder
{
    /// <summary>
    /// Higher than the results canvas, which uses 20, so a popup also covers the results of a
    /// finished game.
    /// </summary>
    public const int SortOrder = 50;

    /// <summary>
    /// ScreensSceneFactory also hands AlertTemplate to the settings actions, so a change to the
    /// alert layout shows there as well as in ForceUpdateManager.
    /// </summary>
    public sealed record Parts(Canvas Canvas, UiRect Popups, AlertPopup AlertTemplate, MandatoryTosPpPopup MandatoryTemplate,
        TosPpCoordinator Coordinator, ForceUpdateManager ForceUpdate);

    public static Parts Build(Scene scene, List<SceneObject> roots, Action<SceneObject>? addOperations)
    {
        Canvas canvas = NewCanvas(scene, "PopupCanvas", SortOrder, roots, out _);
        UiRect popups = Fill(canvas.Rect, "Popups");
        AlertPopup alert = BuildAlert(popups);
        MandatoryTosPpPopup mandatory = BuildMandatory(popups);

        SceneObject operations = scene.CreateObject("MainOperations");
        operations.Tag = OperationServices.MainOperationsTag;
        // Switched off before any component is added, so that creation calls wait until the
        // factory activates roots, when the templates and rectangles below are already set.
        operations.SetActive(false);
        roots.Add(operations);
        // Runs while the object is inactive and before the two components below exist, so the
        // callback cannot look them up yet. With null, only those two are added.
        addOperations?.Invoke(operations);
        TosPpCoordinator coordinator = operations.AddComponent<TosPpCoordinator>();
        coordinator._tosPpTemplate = mandatory.Owner;
        coordinator._rect = popups;
        ForceUpdateManager forceUpdate = operations.AddComponent<ForceUpdateManager>();
        forceUpdate._alertTemplate = alert.Owner;
        forceUpdate._rect = popups;
        return new Parts(canvas, popups, alert, mandatory, coordinator, forceUpdate);
    }

    // A full-screen shade that takes every tap, with the panel centred in the safe area.
    internal static UiRect Popup(UiRect parent, string name, Vector2 panelSize, out CanvasGroup group, out UiRect panel)
    {
        UiRect root = Fill(parent, name);
        // Off before its components are added; the callers go on filling the object while it is
        // inactive, and nothing in this class turns it on again.
        root.Owner.SetActive(false);
        group = root.Owner.AddComponent<CanvasGroup>();
        Image(root, UiColor.Black.WithAlpha(0.6f));
        // The shade sits on the root and so reaches the screen edges; only this inner rectangle,
        // which holds the panel, is fitted to the safe area.
        UiRect safe = Fill(root, "SafeArea");
        SafeAreaRect.ApplyToRect(safe, SafeAreaEdges.All);
        panel = At(safe, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        Image(panel, Paper);
        Outline(panel, Gold, 4);
        return root;
    }

    private static AlertPopup BuildAlert(UiRect parent)
    {
        UiRect root = Popup(parent, "AlertPopup", new Vector2(620, 520), out CanvasGroup group, out UiRect panel);
        // The side inset of 90 keeps the title clear of the close button, which takes 16 + 72 = 88
        // units from the panel's right edge.
        UiText title = Text(Band(panel, "Title", 36, 70, 90), "", 44, Ink, bold: true);
        UiText description = Text(Band(panel, "Description", 120, 240, 40), "", 30, Ink);
        description.Wrap = true;

        UiRect closeRect = Rect(panel, "Close", Vector2.One, Vector2.One, Vector2.One, new Vector2(-16, -16), new Vector2(72, 72));
        UiButton close = Button(closeRect, Paper);
        Label(closeRect, "Text", "✕", 40, Muted);
        // Submit and Cancel are placed from the bottom centre: at 140 and -140 with a width of 260
        // they span 10 to 270 and -270 to -10, which leaves a gap of 20 and side margins of 40 in
        // the 620-wide panel.
        UiRect submitRect = Rect(panel, "Submit", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(140, 40), new Vector2(260, 92));
        UiButton submit = Button(submitRect, Felt);
        UiText submitText = Label(submitRect, "Text", "", 32, UiColor.White, bold: true);
        UiRect cancelRect = Rect(panel, "Cancel", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-140, 40), new Vector2(260, 92));
        UiButton cancel = Button(cancelRect, Muted);
        UiText cancelText = Label(cancelRect, "Text", "", 32, UiColor.White, bold: true);

        PopupDisplayHandler handler = root.Owner.AddComponent<PopupDisplayHandler>();
        handler._canvasGroup = group;
        handler._popupContent = panel;
        // Set on the template so that popups copied from it carry the flag.
        handler.destroyOnClose = true;
        root.Owner.AddComponent<BackButtonHandler>();
        AlertPopup alert = root.Owner.AddComponent<AlertPopup>();
        alert._titleText = title;
        alert._descriptionText = description;
        alert._submitButton = submit;
        alert._submitText = submitText;
        alert._cancelButton = cancel;
        alert._cancelText = cancelText;
        alert._closeButton = close;
        return alert;
    }

    /// <summary>
    /// Unlike the alert, this popup gets no close or cancel button and no BackButtonHandler; Accept
    /// is its only button besides the two document links.
    /// </summary>
    private static MandatoryTosPpPopup BuildMandatory(UiRect parent)
    {
        UiRect root = Popup(parent, "MandatoryTosPpPopup", new Vector2(640, 640), out CanvasGroup group, out UiRect panel);
        UiText title = Text(Band(panel, "Title", 36, 70, 40), "", 44, Ink, bold: true);
        UiText description = Text(Band(panel, "Description", 120, 200, 40), "", 30, Ink);
        description.Wrap = true;
        // The link rows take 330 to 390 and 400 to 460, between the description, which ends at
        // 320, and Accept, whose top is 40 + 92 = 132 above the bottom of the 640-high panel, or
        // 508 from its top.
        UiRect tosRect = Band(panel, "TermsOfServices", 330, 60, 60);
        UiButton tos = Button(tosRect, Paper);
        UiText tosText = Label(tosRect, "Text", "", 32, Felt);
        UiRect ppRect = Band(panel, "PrivacyPolicy", 400, 60, 60);
        UiButton pp = Button(ppRect, Paper);
        UiText ppText = Label(ppRect, "Text", "", 32, Felt);
        UiRect acceptRect = Rect(panel, "Accept", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(300, 92));
        UiButton accept = Button(acceptRect, Felt);
        UiText acceptText = Label(acceptRect, "Text", "", 32, UiColor.White, bold: true);

        ForceDisplayHandler handler = root.Owner.AddComponent<ForceDisplayHandler>();
        handler._canvasGroup = group;
        MandatoryTosPpPopup popup = root.Owner.AddComponent<MandatoryTosPpPopup>();
        popup._titleText = title;
        popup._descriptionText = description;
        popup._tosText = tosText;
        popup._ppText = ppText;
        popup._acceptText = acceptText;
        popup._tosButton = tos;
        popup._ppButton = pp;
        popup._acceptButton = accept;
        return popup;
    }
}
