/*
 * Opens one real window after another, builds a small scene in each, steps it for a few frames and
 * writes what was drawn to a PNG. Shoot owns that cycle, from host and phone profile to window and
 * clean-up, and takes the scene's content as a callback: BuildBoard for each profile, then
 * BuildWidgets once on the phone. The board pictures are read back and sampled to check the
 * camera's framing. The widget picture is only checked for having been written, since its look is
 * left to a person. Rows supplies the data for the scrolling list on the widget canvas.
 */
using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SafeArea;
using Brisle.Utilities;
using Raylib_cs;

namespace Brisle.Desktop.Tests;

/// <summary>
/// Real windows of the simulated phones: the framed empty board in each profile and a canvas with every
/// widget, written as PNG files under the temporary folder's "brisle-shots" for a person to look at.
/// One test method, so that only one window is open in this process at a time.
/// </summary>
public class ShellScreenshotTests
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "brisle-shots");

    [Fact]
    public void FramedBoardsInEachProfileAndTheWidgetCanvas()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        Directory.CreateDirectory(ShotFolder);
        foreach (DeviceProfile profile in DeviceProfile.All)
        {
            string path = Shoot(profile, "board-" + profile.Name, BuildBoard);
            PngImage png = PngImage.Load(path);
            Assert.Equal(profile.WindowWidth, png.Width);
            // The top row of the board touches both side edges: card pixels at the far left and right, just under the safe top.
            int row = profile.InsetTop + 30;
            // Six pixels are searched instead of one because a narrow gap separates the outermost
            // cards from the screen edge.
            bool left = Enumerable.Range(0, 6).Any(x => IsCard(png[x, row]));
            bool right = Enumerable.Range(png.Width - 6, 6).Any(x => IsCard(png[x, row]));
            Assert.True(left && right, $"{profile.Name}: the board does not fill the width");
            // The sample lies a fifth of the window's width below the first row, for example 100
            // pixels in a 500-pixel window. Ten cards share the width, so a card is under a tenth
            // of it wide and should have ended by there.
            Assert.False(IsCard(png[12, row + (int)(png.Width * 0.2f)]), $"{profile.Name}: the cards are taller than the framing allows");
            // Above the safe area nothing of the board shows.
            if (profile.InsetTop > 4) Assert.False(IsCard(png[png.Width / 2, profile.InsetTop / 2]), $"{profile.Name}: the board reaches under the notch");
        }
        string widgets = Shoot(DeviceProfile.Phone, "widgets", BuildWidgets);
        Assert.True(PngImage.Load(widgets).Width > 0);
    }

    // Card backs are blue; the table is green.
    private static bool IsCard((byte R, byte G, byte B, byte A) p) => p.B > p.G + 20 || (p.R > 200 && p.G > 200 && p.B > 200);

    /// <summary>
    /// Returns the path of the PNG. Each call has its own host, data folder and window, so no state
    /// carries over between pictures, and the profile is chosen before the window and scene are
    /// made.
    /// </summary>
    private static string Shoot(DeviceProfile profile, string name, Action<Scene, SimulatedPhone> build)
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-shot-" + Guid.NewGuid().ToString("N"));
        var host = new HostContext(dir, new ManualClock());
        using IDisposable scope = Host.Use(host);
        SimulatedPhone phone = SimulatedPhone.Of(host);
        phone.UseProfile(profile);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(profile.WindowWidth, profile.WindowHeight, "Brisle " + name);
        try
        {
            var scene = new Scene(host);
            // Installed before the content is built; its draw list is what gets written out below.
            HeadlessRenderer renderer = CanvasBridge.Install(scene, RaylibFontMetrics.Machine);
            build(scene, phone);
            // Gives layout, the list and the particles some frames to run before the picture is
            // taken.
            scene.StepFrames(20);
            // Has to happen here, while the window is still open; the finally block closes it.
            return WindowCapture.Write(renderer.DrawList, scene.Screen.Width, scene.Screen.Height, Path.Combine(ShotFolder, name + ".png"));
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void BuildBoard(Scene scene, SimulatedPhone phone)
    {
        MainCameraFactory.Ensure(scene);

        // The board's top edge is world y 0 and it spans x from -2.005 to 2.005: ten card backs along the top.
        SpriteAtlas cards = CardPictures.CreateAtlas();
        float width = TessarineCamera.PortraitBoardWidth * 2f;
        // Ten cards leave eleven gaps: nine between them and one at each side edge.
        float gap = (width - 10 * CardPictures.WorldWidth) / 11f;
        for (int col = 0; col < 10; col++)
        {
            SceneObject card = scene.CreateObject("column " + col);
            // Centre of the card. If cards were 0.35 wide on the 4.01 board, the gap would be 0.51
            // / 11, about 0.046, putting column 0 at -1.784 and column 9 at +1.784, evenly about
            // the middle.
            float x = -width / 2f + gap + CardPictures.WorldWidth / 2f + col * (CardPictures.WorldWidth + gap);
            // The position is the card's centre, so half a height down puts its top edge on y 0.
            card.Transform.LocalPosition = new Vector3(x, -CardPictures.WorldHeight / 2f, 0);
            var sprite = card.AddComponent<SpriteRenderer>();
            sprite.Sprite = cards.GetSprite(CardPictures.Name(CardPictures.BackIndex));
            sprite.Size = new Vector2(CardPictures.WorldWidth, CardPictures.WorldHeight);
        }

        // A screen canvas with the toolbar grown by the bottom inset and the band above the safe area marked.
        SceneObject canvasObject = scene.CreateObject("ScreenCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var safe = canvasObject.AddComponent<SafeAreaCanvas>();
        UiRect band = canvas.Rect.CreateChild("top band");
        band.AnchorMin = new Vector2(0, 1);
        band.AnchorMax = Vector2.One;
        band.Pivot = new Vector2(0.5f, 1);
        // The inset is in screen pixels while sizes here are in canvas units, hence the division:
        // 60 pixels at scale 1.5 make 40 units. The zero width means the full width between the
        // anchors.
        band.SizeDelta = new Vector2(0, safe.Top() / canvas.ScaleFactor);
        band.Owner.AddComponent<UiImage>().Color = new UiColor(0, 0, 0, 1);
        UiRect toolbar = canvas.Rect.CreateChild("toolbar");
        toolbar.AnchorMin = Vector2.Zero;
        toolbar.AnchorMax = new Vector2(1, 0);
        toolbar.Pivot = new Vector2(0.5f, 0);
        toolbar.SizeDelta = new Vector2(0, 120);
        toolbar.Owner.AddComponent<UiImage>().Color = UiColor.FromBytes(12, 60, 32, 230);
        // Called after the 120-unit base height is set, as the bottom inset is added to the
        // toolbar.
        toolbar.Owner.AddComponent<SafeAreaToolbar>().UpdateForSafeArea(safe.Bottom());
        UiRect label = toolbar.CreateChild("label");
        label.Stretch();
        label.OffsetMax = new Vector2(0, -10);
        var text = label.Owner.AddComponent<UiText>();
        text.Text = $"<b>{phone.Profile.Name}</b>  {phone.ScreenWidth}x{phone.ScreenHeight}  scale {canvas.ScaleFactor:0.##}  tablet {DeviceMeasurements.IsTablet()}";
        text.FontSize = 30;
        text.HorizontalAlign = Brisle.Platform.UI.Text.HorizontalAlign.Center;
        text.VerticalAlign = Brisle.Platform.UI.Text.VerticalAlign.Middle;
    }

    /// <summary>
    /// Forty entries in groups of five, the first of each group being a section header. The height,
    /// text and colour all use the same index % 5 test and must be changed together.
    /// </summary>
    private sealed class Rows : IRecyclingListSource
    {
        public ListCell Template = null!;
        public int GetNumberOfCells(RecyclingListView list) => 40;
        /// <summary>
        /// Eight headers of 50 and 32 rows of 80 come to 2960 units before spacing, far more than
        /// the 330-unit viewport, so the list has to scroll.
        /// </summary>
        public float GetCellViewSize(RecyclingListView list, int dataIndex) => dataIndex % 5 == 0 ? 50 : 80;

        public ListCell GetCellView(RecyclingListView list, int dataIndex, int cellIndex)
        {
            // The cell may have shown another entry before, so both its text and its colour are
            // set again each time. Index 5 gives "Section 2" and index 7 gives "Row 7".
            ListCell cell = list.GetCellView(Template);
            cell.GetComponentInChildren<UiText>()!.Text = dataIndex % 5 == 0 ? $"<b>Section {dataIndex / 5 + 1}</b>" : $"Row {dataIndex}";
            cell.GetComponent<UiImage>()!.Color = dataIndex % 5 == 0 ? UiColor.FromBytes(32, 90, 42) : UiColor.FromBytes(245, 245, 240);
            return cell;
        }
    }

    private static void BuildWidgets(Scene scene, SimulatedPhone phone)
    {
        SceneObject canvasObject = scene.CreateObject("widgets");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<SafeAreaCanvas>();
        UiRect root = canvas.Rect;
        CanvasSystem system = CanvasSystem.For(scene);
        float y = -30;

        // Stacks rows from the top down. The anchors span the canvas, so a width of -60 leaves 30
        // units at each side. Each call moves the shared y down by the height plus 24: the title
        // starts at -30 and the button, after 190 units of title, at -244. Calls must therefore
        // stay in visual order.
        UiRect Row(string name, float height)
        {
            UiRect r = root.CreateChild(name);
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(-60, height);
            r.AnchoredPosition = new Vector2(0, y);
            y -= height + 24;
            return r;
        }

        UiText Text(UiRect r, string s, float size, UiColor color)
        {
            UiRect tr = r.CreateChild("text");
            tr.Stretch();
            var t = tr.Owner.AddComponent<UiText>();
            t.Text = s;
            t.FontSize = size;
            t.Color = color;
            // Keeps the text from taking pointer presses meant for the button or field beneath it.
            t.HitTarget = false;
            return t;
        }

        UiText title = Text(Row("title", 190), "<b>Widgets</b> <size=28>with <u>underline</u>, <size=44>big</size> and small</size>\n<line-height=80%><size=26>a second line at 80% line height, wrapped when it runs long enough to need it</size>", 60, UiColor.White);

        UiRect buttonRow = Row("button", 90);
        // With both anchors at one point the size is absolute, so the stretched row's -60 width
        // has to be replaced as well. The vertical position given by Row stays.
        buttonRow.AnchorMin = buttonRow.AnchorMax = new Vector2(0.5f, 1);
        buttonRow.SizeDelta = new Vector2(320, 90);
        var buttonImage = buttonRow.Owner.AddComponent<UiImage>();
        buttonImage.Color = UiColor.FromBytes(255, 209, 102);
        buttonRow.Owner.AddComponent<UiButton>();
        UiText buttonText = Text(buttonRow, "<b>Button</b>", 36, UiColor.FromBytes(40, 40, 40));
        buttonText.HorizontalAlign = Brisle.Platform.UI.Text.HorizontalAlign.Center;
        buttonText.VerticalAlign = Brisle.Platform.UI.Text.VerticalAlign.Middle;

        UiRect toggleRow = Row("toggle", 70);
        UiRect box = toggleRow.CreateChild("box");
        box.AnchorMin = box.AnchorMax = new Vector2(0, 0.5f);
        box.Pivot = new Vector2(0, 0.5f);
        box.SizeDelta = new Vector2(60, 60);
        box.Owner.AddComponent<UiImage>().Color = UiColor.White;
        UiRect check = box.CreateChild("check");
        check.Stretch();
        // Twelve units off each side of the 60-unit box leave a 36-unit check mark.
        check.OffsetMin = new Vector2(12, 12);
        check.OffsetMax = new Vector2(-12, -12);
        var checkImage = check.Owner.AddComponent<UiImage>();
        checkImage.Color = UiColor.FromBytes(32, 90, 42);
        var toggle = box.Owner.AddComponent<UiToggle>();
        toggle.CheckGraphic = checkImage;
        toggle.IsOn = true;
        UiText toggleText = Text(toggleRow, "Toggle (on)", 34, UiColor.White);
        // Starts the label 20 units to the right of the 60-unit box.
        toggleText.Rect.OffsetMin = new Vector2(80, 0);
        toggleText.VerticalAlign = Brisle.Platform.UI.Text.VerticalAlign.Middle;

        UiRect sliderRow = Row("slider", 40);
        sliderRow.Owner.AddComponent<UiImage>().Color = UiColor.FromBytes(10, 50, 25);
        UiRect fill = sliderRow.CreateChild("fill");
        fill.Stretch();
        fill.Owner.AddComponent<UiImage>().Color = UiColor.FromBytes(6, 214, 160);
        var slider = sliderRow.Owner.AddComponent<UiSlider>();
        // The fill is created stretched over the whole track and handed to the slider before the
        // value is set.
        slider.FillRect = fill;
        slider.Value = 0.62f;

        UiRect fieldRow = Row("field", 70);
        fieldRow.Owner.AddComponent<UiImage>().Color = UiColor.White;
        var field = fieldRow.Owner.AddComponent<UiInputField>();
        UiText fieldText = Text(fieldRow, "", 34, UiColor.FromBytes(30, 30, 30));
        fieldText.Rect.OffsetMin = new Vector2(12, 0);
        fieldText.VerticalAlign = Brisle.Platform.UI.Text.VerticalAlign.Middle;
        fieldText.Wrap = false;
        field.TextDisplay = fieldText;
        // The field's position is read next, and it is only meaningful once layout has run;
        // waiting for the first frame would be too late.
        system.RunLayout(force: true);
        Vector2 inField = fieldRow.Position;
        // A press and release on the field give it the focus, so that the typed text goes there.
        system.PointerDown(inField);
        system.PointerUp(inField);
        system.TypeText("player@example.org");
        // Characters 7 up to 14 of the typed address are "example", which makes the selection
        // highlight visible in the picture.
        field.Select(7, 14);

        UiRect linkRow = Row("links", 80);
        UiText links = Text(linkRow, "By playing you accept the <link=\"tos\"><u><color=#FFD166>Terms of Service</color></u></link> and the <link=\"pp\"><u><color=#FFD166>Privacy Policy</color></u></link>.", 28, UiColor.White);
        links.HorizontalAlign = Brisle.Platform.UI.Text.HorizontalAlign.Center;

        UiRect fitRow = Row("autofit", 50);
        fitRow.Owner.AddComponent<UiImage>().Color = UiColor.FromBytes(10, 50, 25);
        UiText fit = Text(fitRow, "Auto-fit shrinks this long line to its box", 60, UiColor.White);
        fit.AutoFit = true;
        fit.AutoFitMin = 10;
        fit.AutoFitMax = 60;
        // Without wrapping, the line can only fit by shrinking from 60 towards the minimum of 10.
        fit.Wrap = false;

        UiRect viewport = Row("scroll", 330);
        viewport.Owner.AddComponent<UiImage>().Color = UiColor.FromBytes(200, 200, 195);
        // Cuts off rows that reach past the viewport's edges.
        viewport.Owner.AddComponent<RectClip>();
        UiRect content = viewport.CreateChild("content");
        var scroll = viewport.Owner.AddComponent<UiScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        var list = viewport.Owner.AddComponent<RecyclingListView>();
        list.ScrollView = scroll;
        list.Spacing = 4;
        // Made directly under the root and not with Row, so it takes no space in the stack.
        UiRect template = root.CreateChild("row template");
        template.Owner.AddComponent<UiImage>();
        var cell = template.Owner.AddComponent<ListCell>();
        UiText cellText = Text(template, "", 30, UiColor.FromBytes(30, 30, 30));
        cellText.Rect.OffsetMin = new Vector2(16, 0);
        cellText.VerticalAlign = Brisle.Platform.UI.Text.VerticalAlign.Middle;
        // Switched off so that the pattern itself is not drawn; it only serves the list as a model
        // for its cells.
        template.Owner.SetActive(false);
        list.Source = new Rows { Template = cell };
        // Comes last because loading asks the source for sizes and cells, which needs the
        // template, scroll view and spacing in place.
        list.ReloadData(0.1f);

        UiRect confetti = root.CreateChild("confetti");
        confetti.Stretch();
        var particles = confetti.Owner.AddComponent<UiParticles>();
        particles.Count = 80;
        // Started during the build, so the frames stepped by Shoot spread the particles before the
        // capture.
        particles.Play();
    }
}
