/*
 * Covers the two ways a desktop run is told what to do: the input script, one JSON event per line,
 * and the command-line options. The script tests parse a string, then for each frame feed the
 * script to a scene and step that scene, and look at the pointer, keys or field that result. The
 * options tests call the parser directly, passing a lookup function where an environment variable
 * matters, so the process's own environment is left alone.
 */
using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Input;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;

namespace Brisle.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void EventsArriveOnTheirFrameWithYTurnedBottomUp()
    {
        // The lines are out of frame order, with the key for frame 1 last, and include a blank
        // line and a CRLF ending; the parser has to accept all of it.
        InputScript script = InputScript.Parse(
            "{\"frame\":2,\"type\":\"press\",\"x\":100,\"y\":300}\n\n" +
            "{\"frame\":4,\"type\":\"move\",\"x\":130,\"y\":310}\r\n" +
            "{\"frame\":1,\"type\":\"key\",\"key\":\"Escape\"}\n");
        // A fresh GUID gives each run its own data directory, so tests running side by side don't
        // share one.
        string dir = Path.Combine(Path.GetTempPath(), "brisle-input-" + Guid.NewGuid().ToString("N"));
        var scene = new Scene(new HostContext(dir, new ManualClock()));
        scene.Screen.SetSize(540, 960);
        InputSystem input = InputSystem.Of(scene);
        var seen = new List<(int Frame, bool Down, bool Back, Vector2 At)>();

        for (int frame = 1; frame <= 4; frame++)
        {
            // Feeding comes before the step, so an event is seen by the same frame it names. The
            // area is the whole 540 x 960 screen at offset 0, which leaves the flip of y as the
            // only change to the coordinates.
            script.Feed(frame, input, CanvasSystem.For(scene), new PointerGate(), new PhoneScreenArea(0, 0, 540, 960), _ => { });
            scene.Step(1f / 60f);
            seen.Add((scene.Time.FrameCount, input.IsPointerDown, input.BackKeyDown, input.PointerPosition));
        }

        Assert.True(seen[0].Back);
        Assert.False(seen[0].Down);
        Assert.True(seen[1].Down);
        // Script y counts down from the top and scene y up from the bottom: 960 - 300 = 660.
        Assert.Equal(new Vector2(100, 660), seen[1].At);
        // Frame 3 has no event, so the pointer stays where the press left it.
        Assert.Equal(new Vector2(100, 660), seen[2].At);
        // The move to y 310 lands at 960 - 310 = 650.
        Assert.Equal(new Vector2(130, 650), seen[3].At);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void TextGoesToTheFocusedFieldAndNowhereWithoutOne()
    {
        // Typed before the tap that focuses the field, then after it, with characters a form would mangle.
        InputScript script = InputScript.Parse(
            "{\"frame\":1,\"type\":\"text\",\"text\":\"lost\"}\n" +
            "{\"frame\":2,\"type\":\"press\",\"x\":270,\"y\":480}\n" +
            "{\"frame\":3,\"type\":\"release\",\"x\":270,\"y\":480}\n" +
            "{\"frame\":4,\"type\":\"text\",\"text\":\"a&b=c+d%e \u270c\ufe0f\"}\n");
        string dir = Path.Combine(Path.GetTempPath(), "brisle-input-" + Guid.NewGuid().ToString("N"));
        var scene = new Scene(new HostContext(dir, new ManualClock()));
        scene.Screen.SetSize(540, 960);
        CanvasSystem canvases = CanvasSystem.For(scene);
        SceneObject holder = scene.CreateObject("canvas");
        var canvas = holder.AddComponent<Canvas>();
        holder.AddComponent<CanvasScaler>();
        UiRect rect = canvas.Rect.CreateChild("field");
        // Anchors and pivot at one half put the field's middle at the screen's centre, (270, 480),
        // which is where the script taps. That y is the same counted from the top or the bottom.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(400, 80);
        rect.Owner.AddComponent<UiImage>();
        var field = rect.Owner.AddComponent<UiInputField>();
        InputSystem input = InputSystem.Of(scene);

        for (int frame = 1; frame <= 4; frame++)
        {
            script.Feed(frame, input, canvases, new PointerGate(), new PhoneScreenArea(0, 0, 540, 960), _ => { });
            scene.Step(1f / 60f);
        }

        // Equality with the second text alone also shows that "lost", typed on frame 1 before
        // anything had focus, was dropped and not kept for later.
        Assert.Equal("a&b=c+d%e \u270c\ufe0f", field.Text);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Each case breaks one thing: a text event without text, an unknown type, an unknown key, no
    /// frame, no JSON at all, a resize to width 10, a screenshot without a path.
    /// </summary>
    [Theory]
    [InlineData("{\"frame\":1,\"type\":\"text\"}")]
    [InlineData("{\"frame\":1,\"type\":\"jump\"}")]
    [InlineData("{\"frame\":1,\"type\":\"key\",\"key\":\"f13\"}")]
    [InlineData("{\"type\":\"press\"}")]
    [InlineData("not json")]
    [InlineData("{\"frame\":1,\"type\":\"resize\",\"width\":10,\"height\":800}")]
    [InlineData("{\"frame\":1,\"type\":\"screenshot\"}")]
    public void ABadLineNamesItsNumber(string bad)
    {
        // A good first line comes before the bad one, so the message must count lines from 1 and
        // point at the second.
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("{\"frame\":1,\"type\":\"press\",\"x\":1,\"y\":1}\n" + bad));
        Assert.StartsWith("input line 2", ex.Message);
    }

    [Fact]
    public void OptionsReadEveryFlag()
    {
        DesktopOptions o = DesktopOptions.Parse(["--size", "360x640", "--frames", "5", "--screenshot", "a.png", "--input", "i.jsonl", "--data-dir", "/tmp/d", "--device", "tablet"]);
        Assert.Equal((360, 640, 5, "a.png", "i.jsonl", "/tmp/d", "tablet"), (o.Width, o.Height, o.Frames, o.ScreenshotPath, o.InputPath, o.DataDir, o.Device));
        // With no arguments the window is 540 x 960 and the frame count is 0.
        Assert.Equal((540, 960, 0), (DesktopOptions.Parse([]).Width, DesktopOptions.Parse([]).Height, DesktopOptions.Parse([]).Frames));
    }

    /// <summary>
    /// The columns are arguments, variable and expected result. In the fourth case the variable is
    /// malformed yet nothing is thrown, so it must not be checked when the flag is given; in the
    /// last, neither is set and the URL stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--service-url", "http://127.0.0.1:5080/" }, null, "http://127.0.0.1:5080/")]
    [InlineData(new string[0], "https://fake.test/api/", "https://fake.test/api/")]
    [InlineData(new[] { "--service-url", "http://127.0.0.1:5080/" }, "https://fake.test/", "http://127.0.0.1:5080/")]
    [InlineData(new[] { "--service-url", "http://127.0.0.1:5080/" }, "bad", "http://127.0.0.1:5080/")]
    [InlineData(new string[0], null, null)]
    public void TheServiceUrlComesFromTheFlagOrTheEnvironmentAndTheFlagWins(string[] args, string? variable, string? expected) =>
        Assert.Equal(expected, DesktopOptions.Parse(args, name => name == "BRISLE_SERVICE_URL" ? variable : null).ServiceUrl);

    [Fact]
    public void TheAdsFlagScriptsTheStandInAndABadOneIsRefused()
    {
        Brisle.Platform.Sdk.AdsScript ads = DesktopOptions.Parse(["--ads", "init=never,interstitial=fail:204;fill,expire=30"]).Ads;
        // "never" reads as a null delay, the two outcomes parted by a semicolon count as 2, and
        // the expiry is in seconds.
        Assert.Equal((null, 2, 30f), (ads.InitDelaySeconds, ads.InterstitialOutcomes.Count, ads.InterstitialExpirySeconds));
        Assert.Equal(Brisle.Platform.Sdk.AdsScript.DefaultInitDelaySeconds, DesktopOptions.Parse([]).Ads.InitDelaySeconds);
        Assert.StartsWith("--ads", Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--ads", "init=soon"])).Message);
    }

    /// <summary>
    /// These fail for different reasons: no closing slash, a scheme other than http or https, no
    /// host, and text that is no URL.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("/relative/")]
    [InlineData("not a url/")]
    public void ABadServiceUrlIsRefusedWithAClearMessage(string url)
    {
        var flag = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--service-url", url], _ => null));
        Assert.Equal($"--service-url wants an absolute http or https URL ending in \"/\", not '{url}'.", flag.Message);
        // The lookup answers with the bad URL whatever name it is asked for, and the message must
        // then blame the variable, not the flag.
        var variable = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([], _ => url));
        Assert.StartsWith("BRISLE_SERVICE_URL wants", variable.Message);
    }
}
