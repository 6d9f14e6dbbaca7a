/*
 * Drives the widgets as a player would: each test builds a UiFixture, assembles a widget from
 * rectangles and components, then sends pointer, wheel and key input through the canvas system and
 * checks values, events and layout. Pointer positions are screen pixels, and a widget needs a
 * graphic under the pointer to be hit, which is why the tests add a UiImage first. Row and Source
 * supply the recycling list with cells. The last two tests cover copying a template and the
 * confetti particles.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;

namespace Brisle.Tests.Platform.UI;

public class WidgetTests
{
    /// <summary>
    /// Builds a 600 x 60 field in the middle of the screen, so on a 1000 x 1000 canvas it covers x
    /// 200 to 800 and y 470 to 530.
    /// </summary>
    private static (UiInputField Field, UiText Text) Field(UiFixture ui)
    {
        UiRect r = UiFixture.Child(ui.Root, "field", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600, 60));
        UiFixture.AddGraphic<UiImage>(r);
        var field = r.Owner.AddComponent<UiInputField>();
        UiRect tr = UiFixture.Child(r, "text", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var text = tr.Owner.AddComponent<UiText>();
        text.FontSize = 30;
        // The text covers the whole field, so it is taken out of hit testing to let presses land
        // on the field's image below.
        text.HitTarget = false;
        field.TextDisplay = text;
        return (field, text);
    }

    [Fact]
    public void InputFieldTypesDeletesSelectsWithTheMouseAndPastes()
    {
        using var ui = new UiFixture(1000, 1000);
        var (field, text) = Field(ui);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        // Nothing has the focus yet, so the typed text is refused; the click that follows gives
        // the field the focus.
        Assert.False(ui.System.TypeText("x"));
        ui.System.PointerDown(new Vector2(500, 500));
        ui.System.PointerUp(new Vector2(500, 500));
        Assert.True(field.IsFocused);
        ui.System.TypeText("hello world");
        ui.System.PressKey(EditKey.Backspace);
        Assert.Equal("hello worl", field.Text);
        Assert.Equal("hello worl", text.Text);

        // Drag across the first word: from left of "h" to just after "o".
        UiRect tr = text.Rect;
        var (x0, top, bottom) = text.CaretLocal(0);
        var (x5, _, _) = text.CaretLocal(5);
        float y = (top + bottom) / 2;
        // Caret positions are local to the text rectangle, while the pointer calls take screen
        // pixels, hence LocalToWorld. The extra 1 puts the pointer just right of carets 0 and 5,
        // where these are still the nearest ones.
        ui.System.PointerDown(tr.LocalToWorld(new Vector2(x0 + 1, y)));
        ui.System.PointerMove(tr.LocalToWorld(new Vector2(x5 + 1, y)));
        ui.System.PointerUp(tr.LocalToWorld(new Vector2(x5 + 1, y)));
        Assert.Equal("hello", field.SelectedText);

        ui.System.Clipboard = "HI";
        // Pasting replaces the selected "hello" with "HI" and leaves the caret behind it, at 2.
        ui.System.PressKey(EditKey.Paste);
        Assert.Equal("HI worl", field.Text);
        Assert.Equal(2, field.CaretPosition);
        // One entry per edit: a typed string counts as a single change, and so does a paste over a
        // selection. Focusing and selecting report nothing.
        Assert.Equal(new[] { "hello world", "hello worl", "HI worl" }, changes);

        // A press outside every graphic takes the focus away.
        ui.System.PointerDown(new Vector2(5, 5));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ScrollViewMovesByDragAndWheelWithinItsRange()
    {
        using var ui = new UiFixture(1000, 1000);
        UiRect viewport = UiFixture.Child(ui.Root, "viewport", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        UiFixture.AddGraphic<UiImage>(viewport);
        viewport.Owner.AddComponent<RectClip>();
        UiRect content = viewport.CreateChild("content");
        var scroll = viewport.Owner.AddComponent<UiScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.PrepareContent();
        // Content of 1000 in a viewport of 400 leaves a scroll range of 600, on which the numbers
        // below rest. The normalized position is 1 at the top and 0 at the bottom.
        content.SetSize(Axis.Vertical, 1000);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        ui.System.PointerDown(new Vector2(500, 500));
        // This first move of 20 only begins the drag. The offset counts from here, so the next
        // move gives 820 - 520 = 300 and not 320, and the normalized position is 1 - 300 / 600 =
        // 0.5.
        ui.System.PointerMove(new Vector2(500, 520));
        ui.System.PointerMove(new Vector2(500, 820));
        ui.System.PointerUp(new Vector2(500, 820));
        Assert.Equal(300f, scroll.Offset, 2);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);

        // A wheel step is worth 60 units and a positive one goes towards the top: 300 - 2 * 60 =
        // 180. The -100 below would go far past the end and stops at 600.
        ui.System.PointerWheel(new Vector2(500, 500), 2);
        Assert.Equal(180f, scroll.Offset, 2);
        ui.System.PointerWheel(new Vector2(500, 500), -100);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0f, content.AnchoredY);
    }

    /// <summary>
    /// The cell type the list copies for its rows; each copy keeps a reference to its own label.
    /// </summary>
    private sealed class Row : ListCell
    {
        public UiText? Label;
    }

    private sealed class Source : IRecyclingListSource
    {
        public Row Template = null!;
        public int Count = 30;
        public int Made;

        public int GetNumberOfCells(RecyclingListView list) => Count;
        /// <summary>
        /// Uneven heights make the list add up sizes instead of multiplying an index by one height.
        /// Two rows take 150, so 30 rows take 15 * 150 = 2250.
        /// </summary>
        public float GetCellViewSize(RecyclingListView list, int dataIndex) => dataIndex % 2 == 0 ? 100 : 50;

        public ListCell GetCellView(RecyclingListView list, int dataIndex, int cellIndex)
        {
            var cell = (Row)list.GetCellView(Template);
            Made++;
            // The label is looked up once per cell, but the text is set on each call, because a
            // reused cell still shows the row it had before.
            cell.Label ??= cell.GetComponentInChildren<UiText>();
            cell.Label!.Text = "row " + dataIndex;
            return cell;
        }
    }

    [Fact]
    public void RecyclingListKeepsCellsOnlyForVisibleRowsAndReusesThem()
    {
        using var ui = new UiFixture(1000, 1000);
        UiRect viewport = UiFixture.Child(ui.Root, "viewport", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 300));
        UiFixture.AddGraphic<UiImage>(viewport);
        UiRect content = viewport.CreateChild("content");
        var scroll = viewport.Owner.AddComponent<UiScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        var list = viewport.Owner.AddComponent<RecyclingListView>();
        list.ScrollView = scroll;

        UiRect templateRect = ui.Root.CreateChild("row template");
        var row = templateRect.Owner.AddComponent<Row>();
        UiRect labelRect = templateRect.CreateChild("label");
        labelRect.Stretch();
        labelRect.Owner.AddComponent<UiText>().FontSize = 20;
        // The template only serves as the pattern for copies, so it is hidden before the list
        // loads.
        templateRect.Owner.SetActive(false);
        var source = new Source { Template = row };
        list.Source = source;

        // Rows 0 to 3 end at 100, 150, 250 and 300 and so fill the viewport of 300; row 4 starts
        // right at its lower edge and gets no cell.
        list.ReloadData(0);
        Assert.Equal(2250f, content.Height);
        // Rows 0..4 (100 + 50 + 100 + 50 + 100 = 400 > 300) reach into the viewport.
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.ActiveCells.Select(c => c.DataIndex).OrderBy(i => i));
        // Copies carry the template's name, so counting by name shows how many cells were made.
        int created = ui.Scene.Objects.Count(o => o.Name == "row template");

        scroll.Offset = 600;
        // The visible rows are read after a scene step. Row 8 starts at 4 * 150 = 600 and row 11
        // ends at 900, exactly the window from 600 to 900.
        ui.Scene.Step(1f / 60f);
        Assert.Equal(new[] { 8, 9, 10, 11 }, list.ActiveCells.Select(c => c.DataIndex).OrderBy(i => i));
        Assert.All(list.ActiveCells, c => Assert.Equal("row " + c.DataIndex, ((Row)c).Label!.Text));
        ListCell eight = list.ActiveCells.Single(c => c.DataIndex == 8);
        // Content runs downwards from its top at y 0, so the top of row 8 lies at local y -600.
        Assert.Equal(content.LocalToWorld(new Vector2(0, -600)).Y, eight.Rect.WorldBox.YMax, 2);
        // Scrolling reused the cells that left the view instead of making new ones.
        Assert.True(ui.Scene.Objects.Count(o => o.Name == "row template") <= created + 2);

        // The argument runs the other way from the normalized position: 0 loads at the first row,
        // 1 at the last.
        list.ReloadData(1f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Contains(list.ActiveCells, c => c.DataIndex == 29);
    }

    [Fact]
    public void SliderToggleAndButtonReportTheirChanges()
    {
        using var ui = new UiFixture(1000, 1000);
        UiRect sr = UiFixture.Child(ui.Root, "slider", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), Vector2.Zero, new(400, 40));
        UiFixture.AddGraphic<UiImage>(sr);
        var slider = sr.Owner.AddComponent<UiSlider>();
        UiRect fill = sr.CreateChild("fill");
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0, 1);
        // With no size of its own, the fill takes its width from its anchors alone: 0 now, and the
        // slider's full 400 at value 1.
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.System.PointerDown(new Vector2(600, 500));
        ui.System.PointerMove(new Vector2(700, 500));
        ui.System.PointerMove(new Vector2(1200, 500));
        ui.System.PointerUp(new Vector2(1200, 500));
        // The slider spans x 500 to 900, so 600 gives 100 / 400 = 0.25 and 700 gives 0.5, while
        // 1200 is held at 1. The release at the same spot adds no entry.
        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, values);
        Assert.Equal(400f, fill.Width, 2);

        UiRect tr = UiFixture.Child(ui.Root, "toggle", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 50));
        UiFixture.AddGraphic<UiImage>(tr);
        var toggle = tr.Owner.AddComponent<UiToggle>();
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        ui.System.PointerDown(new Vector2(20, 20));
        ui.System.PointerUp(new Vector2(20, 20));
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = true;
        // One entry comes from the click and one from setting IsOn; the silent reset between them
        // adds none, yet it is needed for the second to be a change.
        Assert.Equal(new[] { true, true }, states);
    }

    [Fact]
    public void CopiesOfATemplateKeepItsLayoutAndLooks()
    {
        using var ui = new UiFixture(1000, 1000, scale: 2f);
        UiRect r = UiFixture.Child(ui.Root, "popup", new(0.1f, 0.2f), new(0.9f, 0.3f), new(0, 1), new(5, 6), new(7, 8));
        var image = UiFixture.AddGraphic<UiImage>(r);
        image.Color = UiColor.FromBytes(32, 90, 42);
        var button = r.Owner.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        SceneObject copy = ui.Scene.Instantiate(r.Owner, ui.Root.Transform);
        UiRect cr = copy.GetComponent<UiRect>()!;
        Assert.Equal((r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta), (cr.AnchorMin, cr.AnchorMax, cr.Pivot, cr.AnchoredPosition, cr.SizeDelta));
        Assert.Equal(image.Color, copy.GetComponent<UiImage>()!.Color);
        // The button's reference must point at the copy's own image, or the copy would act on the
        // template's looks.
        Assert.Same(copy.GetComponent<UiImage>(), copy.GetComponent<UiButton>()!.TargetGraphic);
        copy.GetComponent<UiButton>()!.Click();
        // Listeners added in code stay with the template, so whoever makes a copy has to add its
        // own.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ConfettiPlaysFallsAndStopsByItself()
    {
        using var ui = new UiFixture(1000, 1000);
        UiRect r = UiFixture.Child(ui.Root, "confetti", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var particles = r.Owner.AddComponent<UiParticles>();
        particles.Play();
        ui.Scene.StepFrames(30);
        var list = new CanvasDrawList();
        ui.System.Emit(list);
        Assert.Equal(particles.Count, list.Items.Count(i => i.Kind == CanvasDrawKind.Rect));
        // The confetti covers the whole screen but must let presses through to what lies below.
        Assert.Null(ui.System.HitTest(new Vector2(500, 500)));
        ui.Scene.StepSeconds(3f);
        Assert.False(particles.IsPlaying);
        particles.Play();
        particles.Stop();
        // Stop clears the pieces at once, with no scene step in between.
        Assert.Equal(0, particles.LivePieces);
    }
}
