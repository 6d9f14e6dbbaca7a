using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Input;

namespace Brisle.Platform.Sdk;

/// <summary>
/// The phone's share sheet, simulated: each share is recorded, its text copied to the desktop's clipboard
/// (when there is one) and shown over everything in a panel headed by the chooser's title. While the panel
/// is up it takes every touch (ahead of the ads and the canvases) and the back key; a tap or the back key
/// closes it, and the game sees neither.
/// </summary>
public sealed class ShareSheet : IFrameSystem, IPointerClaimer, IDrawSource
{
    /// <summary>Asked before the ads' placeholders (200) and the canvases (100).</summary>
    public const int ClaimPriority = 300;
    /// <summary>Above the ads' placeholders in the overlay layer.</summary>
    public const int DrawOrder = 100;
    public const string CopiedNote = "Copied to the clipboard";
    public const string CloseNote = "Tap anywhere to close";
    /// <summary>The panel's width as a share of the screen's.</summary>
    public const float PanelWidthFraction = 0.84f;
    public const float TitleDp = 20f;
    public const float TextDp = 16f;
    public const float NoteDp = 13f;
    public const float PaddingDp = 18f;

    private const string EmojiPresentation = "\uFE0F";

    private static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    private static readonly Color PanelFill = new(0.97f, 0.97f, 0.97f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Faint = new(0.4f, 0.4f, 0.45f);

    private readonly Scene scene;
    private readonly List<ShareRequest> requests = new();
    private readonly List<string> lines = new();
    private float linesWidth = -1f, linesFont;

    private ShareSheet(Scene scene) => this.scene = scene;

    /// <summary>The scene's share sheet, installed on first use after the input system.</summary>
    public static ShareSheet For(Scene scene) => scene.GetOrAddService(static s =>
    {
        InputSystem input = InputSystem.Of(s);
        var made = new ShareSheet(s);
        s.AddEarlySystem(made);
        input.AddPointerClaimer(made, ClaimPriority);
        DrawSources.Of(s).Add(made);
        return made;
    });

    /// <summary>Every share asked for, in order.</summary>
    public IReadOnlyList<ShareRequest> Requests => requests;

    /// <summary>The share whose panel is up, or null.</summary>
    public ShareRequest? OnScreen { get; private set; }

    /// <summary>True when the text on screen went to the clipboard.</summary>
    public bool Copied { get; private set; }

    /// <summary>Shares <paramref name="text"/> of MIME <paramref name="type"/> through the system's chooser titled <paramref name="chooserTitle"/>.</summary>
    public void Share(string text, string type, string? subject, string? file, string chooserTitle)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(chooserTitle);
        var request = new ShareRequest(text, type, subject, file, chooserTitle);
        requests.Add(request);
        OnScreen = request;
        linesWidth = -1f;
        IClipboard? clipboard = scene.Host.TryGet<IClipboard>();
        clipboard?.SetText(text);
        Copied = clipboard != null;
    }

    public void Close() => OnScreen = null;

    public void RunFrame(Scene s)
    {
        if (OnScreen == null) return;
        InputSystem input = InputSystem.Of(s);
        input.ConsumeTouches();
        if (!input.BackKeyDown) return;
        input.ConsumeKeyDown(Key.Escape);
        Close();
    }

    bool IPointerClaimer.TryClaimPress(PointerEventData data) => OnScreen != null;

    void IPointerClaimer.OnClaimedMove(PointerEventData data) { }

    void IPointerClaimer.OnClaimedRelease(PointerEventData data) => Close();

    // The panel in screen pixels (y up), centred, as tall as its lines.
    private ScreenRect Panel(DrawList list)
    {
        float dp = Density(), pad = PaddingDp * dp;
        float width = scene.Screen.Width * PanelWidthFraction;
        List<string> wrapped = Wrap(width - 2 * pad, TextDp * dp, list);
        float height = pad + Line(TitleDp * dp) + pad + wrapped.Count * Line(TextDp * dp) + pad + 2 * Line(NoteDp * dp) + pad;
        return new ScreenRect((scene.Screen.Width - width) / 2f, (scene.Screen.Height - height) / 2f, width, height);
    }

    public void Draw(DrawList list, Scene s)
    {
        if (OnScreen == null) return;
        list.Layer = DrawLayer.Overlay;
        list.Order = DrawOrder;
        list.AddRect(new ScreenRect(0, 0, s.Screen.Width, s.Screen.Height), Shade);
        float dp = Density(), pad = PaddingDp * dp;
        ScreenRect panel = Panel(list);
        list.AddRect(panel, PanelFill, 10f * dp);
        float x = panel.X + pad, y = panel.Top - pad - Line(TitleDp * dp);
        list.AddText(OnScreen.ChooserTitle, x, y, TitleDp * dp, Ink, bold: true);
        y -= pad;
        foreach (string line in Wrap(panel.Width - 2 * pad, TextDp * dp, list))
        {
            y -= Line(TextDp * dp);
            list.AddText(line, x, y, TextDp * dp, Ink);
        }
        y -= pad + Line(NoteDp * dp);
        if (Copied) list.AddText(CopiedNote, x, y, NoteDp * dp, Faint);
        y -= Line(NoteDp * dp);
        list.AddText(CloseNote, x, y, NoteDp * dp, Faint);
    }

    private float Density() => Math.Max(0.5f, Android.SimulatedPhone.Of(scene.Host).Density);

    private static float Line(float font) => font * 1.35f;

    // Lines are made when the text or the width changes, so steady frames draw without garbage.
    private List<string> Wrap(float width, float font, DrawList list)
    {
        if (width == linesWidth && font == linesFont) return lines;
        linesWidth = width;
        linesFont = font;
        lines.Clear();
        // The emoji presentation selector has no glyph of its own; the symbol before it is drawn as text.
        string shown = OnScreen!.Text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace(EmojiPresentation, string.Empty, StringComparison.Ordinal);
        foreach (string paragraph in shown.Split('\n'))
        {
            string current = string.Empty;
            foreach (string word in paragraph.Split(' '))
            {
                string tried = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && list.Measurer.Measure(tried, font, false) > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = tried;
            }
            lines.Add(current);
        }
        return lines;
    }
}
