/*
 * Drives the ad SDK through scripted outcomes and checks its events, its drawn placeholders and
 * how these take input. Device sets up a shell fixture, the SDK of its host and the placeholders
 * of its scene, and writes the events it subscribes to into Heard. SDK calls only schedule their
 * events, so a test makes a call, steps the scene and then reads Heard. Banner and interstitial
 * are drawn into the overlay layer, and taps go through the scene's input system as real touches
 * would.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Input;
using Brisle.Platform.Sdk;
using Brisle.Tests.game.shell;

namespace Brisle.Tests.Platform.Sdk.Ads;

public class AdsSdkTests
{
    private sealed class Device : IDisposable
    {
        public readonly ShellFixture F;
        public readonly AdsSdk Sdk;
        public readonly AdsPlaceholders Placeholders;
        public readonly List<string> Heard = new();

        public Device(DeviceProfile? profile = null, string? script = null)
        {
            F = new ShellFixture(profile);
            Sdk = AdsSdk.For(F.Host);
            // The script goes in before the test calls Initialize, so its delays and outcomes
            // apply from the first call on.
            if (script != null) Sdk.Script = AdsScript.Parse(script);
            Placeholders = AdsPlaceholders.For(F.Scene);
            Sdk.SdkInitialized += s => Heard.Add("init " + s);
            Sdk.BannerLoaded += (s, h) => Heard.Add($"banner {s} {h}");
            Sdk.BannerFailed += (s, c) => Heard.Add($"banner failed {s} {c}");
            Sdk.BannerClicked += s => Heard.Add("banner clicked " + s);
            Sdk.InterstitialLoaded += s => Heard.Add("loaded " + s);
            Sdk.InterstitialFailed += (s, c) => Heard.Add($"failed {s} {c}");
            Sdk.InterstitialExpired += s => Heard.Add("expired " + s);
            Sdk.InterstitialShown += s => Heard.Add("shown " + s);
            Sdk.InterstitialClicked += s => Heard.Add("clicked " + s);
            Sdk.InterstitialDismissed += s => Heard.Add("dismissed " + s);
        }

        public void Seconds(float s) => F.Scene.StepSeconds(s);

        public void Tap(float x, float y)
        {
            InputSystem input = InputSystem.Of(F.Scene);
            input.InjectPointer(PointerAction.Press, x, y);
            input.InjectPointer(PointerAction.Release, x, y);
            F.Scene.Step(1f / 60f);
        }

        /// <summary>
        /// Draws into a fresh list on each call, so the result reflects the state at that moment,
        /// and keeps only the overlay commands.
        /// </summary>
        public List<DrawCommand> Overlay()
        {
            var list = new DrawList();
            Placeholders.Draw(list, F.Scene);
            return list.Commands.Where(c => c.Layer == DrawLayer.Overlay).ToList();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void EventsComeOnALaterFrameAfterTheirDelaySoACallerMaySubscribeAfterCalling()
    {
        using var d = new Device(script: "init=2,load=0");
        d.Sdk.Configuration.DefaultAdUnitId = "b";
        d.Sdk.Initialize();
        // 1.9 seconds is just short of the scripted 2. The next 0.2 brings the total to 2.1 and
        // lets the event through.
        d.Seconds(1.9f);
        Assert.Empty(d.Heard);
        d.Seconds(0.2f);
        Assert.Equal(new[] { "init b" }, d.Heard);
        Assert.True(d.Sdk.IsInitialized);

        // A zero delay still waits for the next frame.
        d.Sdk.RequestInterstitial("i", "");
        Assert.Single(d.Heard);
        // A step of no time still counts as a frame, which is all that a zero delay waits for.
        d.F.Scene.Step(0f);
        Assert.Equal("loaded i", d.Heard[^1]);
        Assert.True(d.Sdk.IsInterstitialReady("i"));
    }

    [Fact]
    public void ScriptedOutcomesAreTakenInTurnTheLastRepeatingAndALoadedInterstitialExpires()
    {
        using var d = new Device(script: "init=0,load=1,interstitial=fail:204;fail:3;fill,expire=10");
        d.Sdk.Initialize();
        d.F.Scene.Step(0f);
        // Four requests meet three outcomes: error 204, error 3, then a fill that serves the
        // fourth request too. Each wait of 1.05 seconds just outlasts the load delay of 1.
        for (int i = 0; i < 4; i++)
        {
            d.Sdk.RequestInterstitial("i", "");
            d.Seconds(1.05f);
        }
        Assert.Equal(new[] { "init ", "failed i 204", "failed i 3", "loaded i", "loaded i" }, d.Heard);
        // The last load arrived shortly before the loop ended, so ten more seconds pass its
        // expiry.
        d.Seconds(10f);
        Assert.Equal("expired i", d.Heard[^1]);
        Assert.False(d.Sdk.IsInterstitialReady("i"));
    }

    [Fact]
    public void ARequestBeforeInitialisationFailsAndInitNeverLeavesItUnstarted()
    {
        using var d = new Device(script: "init=never");
        d.Sdk.Initialize();
        // The request is not held back until initialisation. It fails with its own error code, and
        // five seconds later that is still the only event.
        d.Sdk.RequestInterstitial("i", "");
        d.Seconds(5f);
        Assert.False(d.Sdk.IsInitialized);
        Assert.Equal(new[] { $"failed i {AdsSdk.NotInitializedErrorCode}" }, d.Heard);
    }

    [Theory]
    [InlineData("phone", 2, 480f, 75f)]
    [InlineData("notch", 2, 480f, 75f)]
    [InlineData("tablet", 5, 728f, 90f)]
    public void TheBannerIsDrawnAtTheTopCentreOfTheSafeAreaInTheOverlayWhileShownAndATapClicksIt(string profile, int code, float width, float height)
    {
        using var d = new Device(DeviceProfile.ByName(profile), "init=0,load=0");
        d.Sdk.Initialize();
        d.Sdk.RequestBanner("b", AdsSdk.TopCenter, code, "");
        // Even with a zero load delay there is nothing to draw until a frame has delivered the
        // banner.
        Assert.Empty(d.Overlay());
        d.F.Scene.Step(0f);
        var safe = d.F.Phone.SafeArea;
        ScreenRect r = d.Placeholders.BannerRect();
        Assert.Equal((width, height), (r.Width, r.Height));
        // Y counts upwards, so the top of the safe area is its Y plus its height. The banner hangs
        // from there, while its centre follows the full screen width.
        Assert.Equal(safe.Y + safe.Height, r.Top);
        Assert.Equal(d.F.Phone.ScreenWidth / 2f, r.X + r.Width / 2f);
        Assert.Contains(d.Overlay(), c => c.Text != null && c.Text.StartsWith("Ad  b  ", StringComparison.Ordinal));

        d.Tap(r.X + 5, r.Y + 5);
        // Tap runs the frame that handles the touch, and this further frame gives the click event
        // its later frame to arrive on.
        d.F.Scene.Step(0f);
        Assert.Equal("banner clicked b", d.Heard[^1]);

        d.Sdk.HideBanner("b");
        // Hiding takes effect at once, with no frame in between.
        Assert.Empty(d.Overlay());
        Assert.True(d.Placeholders.BannerRect().IsEmpty);
    }

    [Fact]
    public void TheInterstitialTakesEveryTouchAndTheBackKeyAndRaisesClickAndDismiss()
    {
        using var d = new Device(script: "init=0,load=0");
        SceneObject card = d.F.Scene.CreateObject("card");
        int cardTaps = 0;
        card.AddComponent<TapCounter>().Tapped = () => cardTaps++;
        d.Sdk.Initialize();
        d.F.Scene.Step(0f);
        d.Sdk.RequestInterstitial("i", "");
        d.F.Scene.Step(0f);
        d.Sdk.ShowInterstitial("i");
        d.F.Scene.Step(0f);
        Assert.Equal("shown i", d.Heard[^1]);
        Assert.Equal(new[] { "i" }, d.Sdk.ShownInterstitials);

        ScreenRect click = d.Placeholders.ClickAreaRect();
        d.Tap(click.X + click.Width / 2, click.Y + click.Height / 2);
        // The second tap lies outside the click area and raises nothing, so "clicked i" is still
        // the last event. The card's count shows that neither tap got through to the scene.
        d.Tap(2, 2);
        d.F.Scene.Step(0f);
        Assert.Equal("clicked i", d.Heard[^1]);
        Assert.Equal(0, cardTaps);

        InputSystem input = InputSystem.Of(d.F.Scene);
        bool gameSawBack = false;
        d.F.Scene.CreateObject("back").AddComponent<BackWatcher>().Saw = () => gameSawBack = true;
        input.InjectKey(Key.Escape);
        d.F.Scene.Step(0f);
        // One frame takes the key and the next delivers the dismissal. The watcher must miss the
        // key in both.
        d.F.Scene.Step(0f);
        Assert.False(gameSawBack);
        Assert.Equal("dismissed i", d.Heard[^1]);
        Assert.Null(d.Sdk.InterstitialOnScreen);

        // Gone, the overlay lets the back key and touches through again.
        input.InjectKey(Key.Escape);
        d.F.Scene.Step(0f);
        Assert.True(gameSawBack);
        // The second back key goes to the game only and must not dismiss the interstitial again.
        Assert.Equal(1, d.Heard.Count(h => h.StartsWith("dismissed", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheCloseButtonDismissesAndEveryCallIsRecordedInOrder()
    {
        using var d = new Device(script: "init=0,load=0");
        d.Sdk.Initialize();
        d.F.Scene.Step(0f);
        // Makes the interstitial ready without a request or a load, and leaves no entry in the
        // recorded calls.
        d.Sdk.SetInterstitialReady("i", true);
        d.Sdk.ShowInterstitial("i");
        // Used up: a second show has nothing to show.
        d.Sdk.ShowInterstitial("i");
        d.F.Scene.Step(0f);
        ScreenRect close = d.Placeholders.CloseButtonRect();
        d.Tap(close.X + close.Width / 2, close.Y + close.Height / 2);
        d.F.Scene.Step(0f);
        // Calls and raised events share one list. Both show calls are recorded, but only the first
        // leads to events, and the close comes ahead of the dismissal it causes.
        Assert.Equal(new[] { "Initialize", "event SdkInitialized()", "ShowInterstitial(i)", "ShowInterstitial(i)",
            "event InterstitialShown(i)", "event ImpressionTracked(i)", "CloseInterstitial(i)", "event InterstitialDismissed(i)" }, d.Sdk.Calls);
    }

    /// <summary>
    /// In turn: a delay that is no number, a failure without its code, an unknown key, a key
    /// without a value part, and an empty value.
    /// </summary>
    [Theory]
    [InlineData("init=x")]
    [InlineData("banner=fill;fail")]
    [InlineData("volume=3")]
    [InlineData("load")]
    [InlineData("interstitial=")]
    public void ABadScriptIsRefusedWithItsReason(string text) =>
        Assert.Throws<FormatException>(() => AdsScript.Parse(text));
}
