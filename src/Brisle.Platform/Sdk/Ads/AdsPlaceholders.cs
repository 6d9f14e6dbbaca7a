/*
 * Puts the advertising service's banner and interstitial on screen and turns touches on them into
 * calls to that service. RunFrame hides input from the game while an interstitial is up, then lets
 * the service raise its due events. The pointer claimer methods remember what a press landed on
 * and act when the release lands there too. Draw paints the same rectangles that those methods
 * test, so picture and touch areas agree. What is showing lives in AdsSdk, held by the host; only
 * the press flags and cached labels are kept here, one instance per scene.
 */
using System.Globalization;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Input;

namespace Brisle.Platform.Sdk;

/// <summary>
/// What the advertising service shows in a scene, drawn in the overlay layer: the banner as a rectangle
/// marked "Ad" at the top centre of the safe area, its size in dp times the density; the interstitial over
/// the whole window with a click area and a close button. While the interstitial is up it takes every touch
/// (ahead of the canvases) and the back key, which closes it; the game never sees either. It also raises the
/// service's due events, early in each frame after input.
/// </summary>
public sealed class AdsPlaceholders : IFrameSystem, IPointerClaimer, IDrawSource
{
    /// <summary>Asked before the canvases (<c>CanvasSystem.ClaimPriority</c> 100).</summary>
    public const int ClaimPriority = 200;
    public const float CloseButtonDp = 40f;
    public const float ClickAreaFraction = 0.6f;

    private static readonly Color BannerFill = new(0.93f, 0.93f, 0.86f);
    private static readonly Color BannerEdge = new(0.35f, 0.35f, 0.3f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Shade = new(0.05f, 0.05f, 0.08f);
    private static readonly Color ClickFill = new(0.25f, 0.45f, 0.75f);
    private static readonly Color CloseFill = new(0.85f, 0.85f, 0.85f);

    private readonly Scene scene;
    private readonly AdsSdk sdk;
    /// <summary>
    /// What the current press landed on. At most one is true: TryClaimPress sets them afresh,
    /// OnClaimedRelease reads and clears them.
    /// </summary>
    private bool pressOnBanner, pressOnClick, pressOnClose;
    // Labels are made when what they show changes, so steady frames draw without garbage.
    private string bannerLabel = string.Empty, bannerLabelFor = string.Empty;
    /// <summary>
    /// Below the codes 0 to 11 that BannerSizeDp lists, so the first banner with one of them builds
    /// its label.
    /// </summary>
    private int bannerLabelCode = -1;
    private string interstitialLabel = string.Empty, interstitialLabelFor = string.Empty;

    private AdsPlaceholders(Scene scene)
    {
        this.scene = scene;
        sdk = AdsSdk.For(scene.Host);
    }

    /// <summary>The scene's placeholders, installed on first use after the input system.</summary>
    public static AdsPlaceholders For(Scene scene) => scene.GetOrAddService(static s =>
    {
        // Fetched before this system is added, because RunFrame consumes touches and keys that the
        // input system must already have gathered for the frame.
        InputSystem input = InputSystem.Of(s);
        var made = new AdsPlaceholders(s);
        s.AddEarlySystem(made);
        input.AddPointerClaimer(made, ClaimPriority);
        DrawSources.Of(s).Add(made);
        return made;
    });

    public AdsSdk Sdk => sdk;

    public void RunFrame(Scene s)
    {
        if (sdk.InterstitialOnScreen != null)
        {
            InputSystem input = InputSystem.Of(s);
            input.ConsumeTouches();
            if (input.BackKeyDown)
            {
                // Consumed before closing, so code that runs later in the frame does not also take
                // the key as its own back press.
                input.ConsumeKeyDown(Key.Escape);
                sdk.CloseInterstitial();
            }
        }
        // Runs with or without an interstitial, since loads and refreshes wait here too. A close
        // made just above queues its dismissed event with this frame's number, so that event is
        // raised on a later frame.
        sdk.DeliverDue(s.Time.FrameCount, s.Time.RealSeconds);
    }

    /// <summary>The banner in screen pixels (y up), or empty while none is shown.</summary>
    public ScreenRect BannerRect()
    {
        if (!sdk.BannerShown || !sdk.BannerFilled || sdk.BannerAdUnitId == null) return default;
        SimulatedPhone phone = SimulatedPhone.Of(scene.Host);
        float density = phone.Density;
        (float w, float h) = AdsSdk.BannerSizeDp(sdk.BannerSizeCode, phone.ScreenWidth / density);
        // From dp to pixels: size code 2 is 320x50 dp, so density 2 gives 640x100 pixels. Codes 8
        // to 11 come back as the full screen width, not the safe area's.
        w *= density;
        h *= density;
        var safe = phone.SafeArea;
        float top = safe.Y + safe.Height;
        return new ScreenRect(safe.X + (safe.Width - w) / 2f, top - h, w, h);
    }

    /// <summary>
    /// Spans the whole screen, ignoring the safe area; empty while no interstitial is up.
    /// </summary>
    public ScreenRect InterstitialRect() =>
        sdk.InterstitialOnScreen == null ? default : new ScreenRect(0, 0, scene.Screen.Width, scene.Screen.Height);

    /// <summary>
    /// Sits in the safe area's top right corner, a quarter of its size in from both edges. At
    /// density 2 it is 80 pixels wide with a 20 pixel margin. Empty while no interstitial is up.
    /// </summary>
    public ScreenRect CloseButtonRect()
    {
        if (sdk.InterstitialOnScreen == null) return default;
        SimulatedPhone phone = SimulatedPhone.Of(scene.Host);
        float size = CloseButtonDp * phone.Density;
        float margin = size / 4f;
        var safe = phone.SafeArea;
        return new ScreenRect(safe.X + safe.Width - size - margin, safe.Y + safe.Height - size - margin, size, size);
    }

    /// <summary>
    /// Centred, with 0.6 of the screen's width and half that fraction of its height: on a 1000x2000
    /// screen, 600x600 at (200, 700).
    /// </summary>
    public ScreenRect ClickAreaRect()
    {
        if (sdk.InterstitialOnScreen == null) return default;
        float w = scene.Screen.Width * ClickAreaFraction, h = scene.Screen.Height * ClickAreaFraction / 2f;
        return new ScreenRect((scene.Screen.Width - w) / 2f, (scene.Screen.Height - h) / 2f, w, h);
    }

    bool IPointerClaimer.TryClaimPress(PointerEventData data)
    {
        pressOnBanner = pressOnClick = pressOnClose = false;
        if (sdk.InterstitialOnScreen != null)
        {
            pressOnClose = CloseButtonRect().Contains(data.Position.X, data.Position.Y);
            // The close button wins where the two areas overlap, so one press never counts for
            // both.
            pressOnClick = !pressOnClose && ClickAreaRect().Contains(data.Position.X, data.Position.Y);
            // Claimed even outside both areas, so no press reaches the canvases beneath.
            return true;
        }
        pressOnBanner = BannerRect().Contains(data.Position.X, data.Position.Y);
        return pressOnBanner;
    }

    void IPointerClaimer.OnClaimedMove(PointerEventData data) { }

    void IPointerClaimer.OnClaimedRelease(PointerEventData data)
    {
        // A tap counts only if the release is still inside the area pressed; sliding off cancels
        // it. The rectangles are computed again here, from the present state.
        float x = data.Position.X, y = data.Position.Y;
        if (pressOnClose && CloseButtonRect().Contains(x, y)) sdk.CloseInterstitial();
        else if (pressOnClick && ClickAreaRect().Contains(x, y)) sdk.TapInterstitial();
        else if (pressOnBanner && BannerRect().Contains(x, y)) sdk.TapBanner();
        pressOnBanner = pressOnClick = pressOnClose = false;
    }

    public void Draw(DrawList list, Scene s)
    {
        list.Layer = DrawLayer.Overlay;
        list.Order = 0;
        ScreenRect banner = BannerRect();
        if (!banner.IsEmpty) DrawBanner(list, banner);
        if (sdk.InterstitialOnScreen != null) DrawInterstitial(list);
    }

    private void DrawBanner(DrawList list, ScreenRect r)
    {
        string slot = sdk.BannerAdUnitId!;
        // The label depends on slot and size code, so a change in either rebuilds it.
        if (slot != bannerLabelFor || sdk.BannerSizeCode != bannerLabelCode)
        {
            (float w, float h) = AdsSdk.BannerSizeDp(sdk.BannerSizeCode, r.Width / SimulatedPhone.Of(scene.Host).Density);
            bannerLabel = string.Create(CultureInfo.InvariantCulture, $"Ad  {slot}  {w:0}x{h:0}");
            bannerLabelFor = slot;
            bannerLabelCode = sdk.BannerSizeCode;
        }
        list.AddRect(r, BannerEdge);
        float edge = Math.Max(1f, r.Height / 25f);
        list.AddRect(new ScreenRect(r.X + edge, r.Y + edge, r.Width - 2 * edge, r.Height - 2 * edge), BannerFill);
        // As large as the banner's height allows, narrowed to fit its width.
        float font = r.Height * 0.36f;
        float width = list.Measurer.Measure(bannerLabel, font, bold: true);
        float room = r.Width - 4 * edge - r.Height * 0.3f;
        // Text width is taken to grow in step with font size. With room 594, a label 660 wide at
        // font 36 shrinks to 32.4. The second test avoids dividing by zero.
        if (width > room && width > 0)
        {
            font *= room / width;
            width = room;
        }
        list.AddText(bannerLabel, r.X + (r.Width - width) / 2f, r.Y + (r.Height - font) / 2f, font, Ink, bold: true);
    }

    private void DrawInterstitial(DrawList list)
    {
        string slot = sdk.InterstitialOnScreen!;
        if (slot != interstitialLabelFor)
        {
            interstitialLabel = slot;
            interstitialLabelFor = slot;
        }
        list.AddRect(InterstitialRect(), Shade);
        float density = SimulatedPhone.Of(scene.Host).Density;
        ScreenRect click = ClickAreaRect();
        list.AddRect(click, ClickFill, 12f * density);
        float font = 18f * density;
        Centred(list, "Interstitial ad", click.X + click.Width / 2f, click.Top + font * 2.6f, font, Color.White);
        // Measuring at font size 1 gives width per unit of font, so the division yields the
        // largest font that fits 90% of the screen's width. At density 1 the cap is 14.4; a label
        // measuring 40 on a 360 pixel screen gets 324 / 40 = 8.1.
        float slotFont = Math.Min(font * 0.8f, scene.Screen.Width * 0.9f / Math.Max(1f, list.Measurer.Measure(interstitialLabel, 1f, bold: true)));
        Centred(list, interstitialLabel, click.X + click.Width / 2f, click.Top + font * 1.2f, slotFont, Color.White);
        Centred(list, "Tap to visit", click.X + click.Width / 2f, click.Y + click.Height / 2f - font / 2f, font, Color.White);
        ScreenRect close = CloseButtonRect();
        list.AddRect(close, CloseFill, close.Width / 2f);
        Centred(list, "X", close.X + close.Width / 2f, close.Y + close.Height * 0.25f, close.Height * 0.5f, Ink);
    }

    /// <summary>
    /// Centres horizontally only; y goes to AddText unchanged, so callers work out their own
    /// vertical offset.
    /// </summary>
    private static void Centred(DrawList list, string text, float centreX, float y, float font, Color color)
    {
        float width = list.Measurer.Measure(text, font, bold: true);
        list.AddText(text, centreX - width / 2f, y, font, color, bold: true);
    }
}
