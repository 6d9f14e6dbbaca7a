/*
 * Creates scene objects and sets their layout and look for the screen builders, which import these
 * methods statically. NewCanvas starts a screen, Rect and the shortcuts around it place children
 * by anchors, pivot, position and size, and Image, Text and Button add components to a rectangle's
 * object. The larger helpers, such as SegmentButton, Outline and Bar, are combinations of these.
 * Only the shared colours are kept between calls.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SafeArea;

namespace Brisle.UI.SceneSetup;

/// <summary>Small builders for the screens' rectangles, images, texts and buttons.</summary>
internal static class UiParts
{
    public static readonly UiColor Felt = UiColor.FromBytes(20, 82, 44);
    public static readonly UiColor DarkFelt = UiColor.FromBytes(11, 52, 28);
    public static readonly UiColor Gold = UiColor.FromBytes(255, 209, 102);
    public static readonly UiColor Paper = UiColor.FromBytes(246, 246, 241);
    public static readonly UiColor Ink = UiColor.FromBytes(34, 38, 36);
    public static readonly UiColor Muted = UiColor.FromBytes(120, 128, 124);
    public static readonly UiColor Line = UiColor.FromBytes(214, 218, 214);

    /// <summary>
    /// The size is added to the span between the anchors. Where both anchors are the same point it
    /// is the real size; where they are apart it is a difference, so zero fills the span and a
    /// negative value shrinks it. Band uses this: an inset of 40 gives -80, which makes a band 600
    /// wide in a parent of 680.
    /// </summary>
    public static UiRect Rect(UiRect parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        UiRect r = parent.CreateChild(name);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>A rectangle of a fixed size whose pivot sits at the same point of the parent.</summary>
    public static UiRect At(UiRect parent, string name, Vector2 point, Vector2 position, Vector2 size) =>
        Rect(parent, name, point, point, point, position, size);

    /// <summary>
    /// The child starts flush with its parent on all sides; callers narrow it afterwards through
    /// its offsets, as Label does.
    /// </summary>
    public static UiRect Fill(UiRect parent, string name)
    {
        UiRect r = parent.CreateChild(name);
        r.Stretch();
        return r;
    }

    /// <summary>A band across the parent's width, hanging <paramref name="top"/> below its top edge.</summary>
    public static UiRect Band(UiRect parent, string name, float top, float height, float inset = 0)
        => Rect(parent, name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(-2 * inset, height));

    /// <summary>
    /// Pass false for hits on decoration, so that it does not take taps meant for what lies behind
    /// it.
    /// </summary>
    public static UiImage Image(UiRect r, UiColor color, bool hits = true)
    {
        var image = r.Owner.AddComponent<UiImage>();
        image.Color = color;
        image.HitTarget = hits;
        return image;
    }

    public static UiText Text(UiRect r, string text, float size, UiColor color, HorizontalAlign align = HorizontalAlign.Center, bool bold = false)
    {
        var t = r.Owner.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.HorizontalAlign = align;
        t.VerticalAlign = VerticalAlign.Middle;
        t.Wrap = false;
        t.AutoFit = true;
        // Keeps the lower limit from exceeding the upper one: size 30 may shrink to 12, while size
        // 10 stays at 10.
        t.AutoFitMin = MathF.Min(12f, size);
        t.AutoFitMax = size;
        // A text lies over its button's face, so it must let the tap through to the button.
        t.HitTarget = false;
        return t;
    }

    /// <summary>A text filling the rectangle (inset on the left and right).</summary>
    public static UiText Label(UiRect parent, string name, string text, float size, UiColor color, HorizontalAlign align = HorizontalAlign.Center, bool bold = false, float inset = 0)
    {
        UiRect r = Fill(parent, name);
        r.OffsetMin = new Vector2(inset, 0);
        r.OffsetMax = new Vector2(-inset, 0);
        return Text(r, text, size, color, align, bold);
    }

    /// <summary>
    /// The image added first is the button's visible face and its hit target. Without onClick the
    /// button has no listener, and the caller must attach one or pass the button on.
    /// </summary>
    public static UiButton Button(UiRect r, UiColor color, Action? onClick = null)
    {
        Image(r, color);
        var button = r.Owner.AddComponent<UiButton>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Button <paramref name="index"/> of a three-way segment across the strip, <paramref name="gap"/> units apart.</summary>
    public static UiButton SegmentButton(UiRect strip, int index, float gap, float fontSize, out UiText text)
    {
        // Each button spans a third of the strip and is then shrunk by the gap around its centre.
        // In a strip 600 wide with a gap of 8, each third of 200 holds a button of 192, which
        // leaves 8 between neighbours but 4 at the strip's ends.
        UiRect r = Rect(strip, "Segment" + index, new Vector2(index / 3f, 0), new Vector2((index + 1) / 3f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-gap, -gap));
        UiButton button = Button(r, UiColor.White);
        text = Label(r, "Text", "", fontSize, UiColor.White, bold: true);
        return button;
    }

    /// <summary>A thin outline drawn as four bars inside the rectangle.</summary>
    public static void Outline(UiRect r, UiColor color, float width)
    {
        // Each bar's pivot lies on the edge it follows, so its width grows inward. The bars meet
        // at the corners and ignore taps.
        Image(Rect(r, "top", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, width)), color, false);
        Image(Rect(r, "bottom", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, width)), color, false);
        Image(Rect(r, "left", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width, 0)), color, false);
        Image(Rect(r, "right", new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(width, 0)), color, false);
    }

    /// <summary>A screen canvas of its own, inactive until the factory switches every screen on.</summary>
    public static Canvas NewCanvas(Scene scene, string name, int order, List<SceneObject> roots, out SceneObject owner)
    {
        owner = scene.CreateObject(name);
        // Switched off before the first component is added, so the screen is put together on an
        // inactive object.
        owner.SetActive(false);
        roots.Add(owner);
        Canvas canvas = owner.AddComponent<Canvas>();
        canvas.SortOrder = order;
        owner.AddComponent<CanvasScaler>();
        owner.AddComponent<SafeAreaCanvas>();
        return canvas;
    }

    /// <summary>A level bar: a track with its fill, moved only by code.</summary>
    public static UiSlider Bar(UiRect parent, Vector2 bottomCentre, float width, float height)
    {
        UiRect track = Rect(parent, "LevelBar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), bottomCentre, new Vector2(width, height));
        Image(track, UiColor.FromBytes(222, 226, 222), false);
        UiRect fill = Fill(track, "Fill");
        Image(fill, UiColor.FromBytes(6, 170, 120), false);
        var slider = track.Owner.AddComponent<UiSlider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        // Starts the bar empty without raising the slider's change event; FillRect is set by then.
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
