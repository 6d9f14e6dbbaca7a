namespace Brisle.Desktop.Tests;

/// <summary>A window resized while the game runs looks as a game started at that size does.</summary>
public class WindowResizeTests
{
    // Phone size, a wide desktop window, back, a small phone and the tablet.
    private static readonly (int W, int H)[] Sizes = [(540, 1110), (1280, 800), (540, 1110), (400, 800), (768, 1024)];
    private const int FramesPerSize = 80;
    /// <summary>Share of pixels allowed to differ: the clock's digits, which have run on longer in the resized window.</summary>
    private const double AllowedDifference = 0.01;

    // The banner comes after wall-clock delays, so the runs compared here keep the advertising service unstarted;
    // the board still leaves the banner's room.
    private const string NoAds = "init=never";

    [Fact]
    public async Task EachSizeReachedByResizingMatchesAFreshStartAtThatSize()
    {
        using var prepared = new DesktopRun();
        // A settled deal in the store, so every run below restores the same table.
        await System.IO.File.WriteAllTextAsync(prepared.File("preferences.json"), "{\"Settings\":{\"text\":\"00100001\"}}");
        var (code, _, errors) = await prepared.Run("--size", "540x1110", "--frames", "150", "--ads", NoAds);
        Assert.True(code == 0, $"exit {code}: {errors}");

        using var resized = Copy(prepared);
        var script = new List<string>();
        int end = 0;
        for (int i = 0; i < Sizes.Length; i++)
        {
            int start = end + 1;
            if (i > 0) script.Add($"{{\"frame\":{start},\"type\":\"resize\",\"width\":{Sizes[i].W},\"height\":{Sizes[i].H}}}");
            end += FramesPerSize;
            if (Sizes[i] == (400, 800))
            {
                // Settings opened and closed at the narrow size (its toolbar's last button): a closed screen
                // must stay out of sight once the screen grows.
                script.Add($"{{\"frame\":{start + 30},\"type\":\"press\",\"x\":360,\"y\":745}}");
                script.Add($"{{\"frame\":{start + 31},\"type\":\"release\",\"x\":360,\"y\":745}}");
                script.Add($"{{\"frame\":{start + 70},\"type\":\"key\",\"key\":\"escape\"}}");
                end += FramesPerSize;
            }
            script.Add($"{{\"frame\":{end - 1},\"type\":\"screenshot\",\"path\":\"{resized.File($"shot{i}.png")}\"}}");
        }
        await System.IO.File.WriteAllLinesAsync(resized.File("input.jsonl"), script);
        (code, _, errors) = await resized.Run("--size", "540x1110", "--frames", end.ToString(), "--input", resized.File("input.jsonl"), "--ads", NoAds);
        Assert.True(code == 0, $"exit {code}: {errors}");

        for (int i = 0; i < Sizes.Length; i++)
        {
            using DesktopRun fresh = Copy(prepared);
            string shot = fresh.File("fresh.png");
            (code, _, errors) = await fresh.Run("--size", $"{Sizes[i].W}x{Sizes[i].H}", "--frames", FramesPerSize.ToString(), "--screenshot", shot, "--ads", NoAds);
            Assert.True(code == 0, $"exit {code}: {errors}");
            PngImage expected = PngImage.Load(shot), actual = PngImage.Load(resized.File($"shot{i}.png"));
            Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
            double differing = Differing(expected, actual);
            Assert.True(differing <= AllowedDifference, $"{Sizes[i].W}x{Sizes[i].H} (step {i}): {differing:P2} of the pixels differ from a fresh start");
        }
    }

    private static DesktopRun Copy(DesktopRun from)
    {
        var to = new DesktopRun();
        foreach (string file in Directory.GetFiles(from.DataDir, "preferences.json"))
            System.IO.File.Copy(file, to.File(Path.GetFileName(file)));
        return to;
    }

    private static double Differing(PngImage a, PngImage b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) > 48 || Math.Abs(p.G - q.G) > 48 || Math.Abs(p.B - q.B) > 48) count++;
            }
        return (double)count / (a.Width * a.Height);
    }
}
