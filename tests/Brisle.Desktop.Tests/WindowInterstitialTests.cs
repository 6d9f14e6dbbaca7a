using Brisle.Platform.Sdk;

namespace Brisle.Desktop.Tests;

/// <summary>An interstitial after a new game, tapped and closed by real input in the window.</summary>
public class WindowInterstitialTests
{
    [Fact]
    public void ANewGameBringsTheInterstitialWhichIsTappedClosedAndFollowedByANewRequest()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        using var run = new DesktopRun();
        // 540x960, the phone: Play in the toolbar, then New Game in the menu; the interstitial comes 1.5 s
        // later; its click area is the middle of the window and its close button the top right corner.
        string[] lines =
        [
            "{\"frame\":300,\"type\":\"press\",\"x\":270,\"y\":925}",
            "{\"frame\":302,\"type\":\"release\",\"x\":270,\"y\":925}",
            "{\"frame\":400,\"type\":\"press\",\"x\":150,\"y\":810}",
            "{\"frame\":402,\"type\":\"release\",\"x\":150,\"y\":810}",
            "{\"frame\":560,\"type\":\"press\",\"x\":270,\"y\":480}",
            "{\"frame\":562,\"type\":\"release\",\"x\":270,\"y\":480}",
            "{\"frame\":600,\"type\":\"press\",\"x\":495,\"y\":45}",
            "{\"frame\":602,\"type\":\"release\",\"x\":495,\"y\":45}",
        ];
        File.WriteAllLines(run.File("input.jsonl"), lines);
        var loop = new DesktopLoop(DesktopOptions.Parse(["--size", "540x960", "--frames", "850", "--input", run.File("input.jsonl")]), run.DataDir);

        Assert.Equal(0, loop.Run());

        List<string> calls = AdsSdk.For(loop.Device!).Calls.ToList();
        int shown = calls.FindIndex(c => c.StartsWith("ShowInterstitial(", StringComparison.Ordinal));
        Assert.True(shown > 0, string.Join("\n", calls));
        Assert.Contains(calls.Take(shown), c => c.StartsWith("RequestInterstitial(", StringComparison.Ordinal));
        string[] expected = ["event InterstitialShown", "TapInterstitial", "event InterstitialClicked", "CloseInterstitial", "event InterstitialDismissed", "RequestInterstitial("];
        int at = shown;
        foreach (string step in expected)
        {
            int next = calls.FindIndex(at, c => c.StartsWith(step, StringComparison.Ordinal));
            Assert.True(next > at, $"no {step} after {calls[at]}:\n{string.Join("\n", calls)}");
            at = next;
        }
    }
}
