using Brisle.Board.Cards;
using Brisle.Board.Engine;

namespace Brisle.Desktop.Tests;

public class WindowTests
{
    private static bool IsTable((byte R, byte G, byte B, byte A) p) => p.G > 60 && p.G > p.R + 30 && p.G > p.B + 20;
    private static bool IsPaper((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 225 && p.B > 215;
    private static bool IsRedInk((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G < 90 && p.B < 100;
    private static bool IsBack((byte R, byte G, byte B, byte A) p) => p.B > 110 && p.B > p.R + 50 && p.B > p.G + 30;

    // A four-suit game as dealt: five or four cards face down under one face-up card in each column, the
    // face-up ones red and black in turn, the other fifty in the stock.
    private static GameShadowBoard FourSuitDeal()
    {
        List<int> rest = RandomDeckCreator.GetOriginalDeck(SuitCount.Four);
        var board = new GameShadowBoard();
        for (int k = 0; k < 10; k++)
        {
            // Hearts are 27 to 39, spades 1 to 13.
            int up = (k % 2 == 0 ? 27 : 1) + k;
            rest.Remove(up);
            var column = new GameShadowTableau();
            column.closeCards.AddRange(rest.Take(k < 4 ? 5 : 4));
            rest.RemoveRange(0, column.closeCards.Count);
            column.openCards.Add(up);
            board.tableaus.Add(column);
        }
        board.stock.AddRange(rest);
        for (int f = 0; f < 8; f++) board.foundations.Add(new GameShadowFoundation());
        return board;
    }

    [Theory]
    [InlineData(540, 960, 540)]
    [InlineData(360, 640, 360)]
    // A window wider than a portrait phone: the screen is its centred 600 x 800 part, and so is the shot.
    [InlineData(1280, 800, 600)]
    public async Task TheScreenshotShowsCardsOnTheGreenTable(int width, int height, int screenWidth)
    {
        using var run = new DesktopRun();
        string png = run.File("shot.png");
        // A saved four-suit game rather than a random deal, so that red cards are always on the table too.
        RowDealWindowTests.WriteSave(run, FourSuitDeal(), "00100001", SuitCount.Four);

        var (code, output, errors) = await run.Run("--size", $"{width}x{height}", "--frames", "30", "--screenshot", png);

        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.Contains("ran 30 frames", output);
        PngImage image = PngImage.Load(png);
        Assert.Equal((screenWidth, height), (image.Width, image.Height));
        int table = 0, paper = 0, red = 0, back = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = image[x, y];
                if (IsTable(p)) table++;
                else if (IsPaper(p)) paper++;
                else if (IsRedInk(p)) red++;
                else if (IsBack(p)) back++;
            }
        int all = image.Width * image.Height;
        Assert.True(table > all / 2, $"table {table} of {all}");
        Assert.True(paper > all / 50, $"card paper {paper} of {all}");
        Assert.True(red > all / 2000, $"red ink {red}");
        Assert.True(back > all / 1000, $"card backs {back}");
        Assert.True(System.IO.File.Exists(run.File("preferences.json")), "the preference store is saved at quit");
    }

    [Fact]
    public async Task TheFirstFrameOfAWindowShrunkToTheMonitorIsLaidOutToItsEdges()
    {
        using var run = new DesktopRun();
        string png = run.File("first.png");

        // No size given: the phone's 1110 pixels are taller than the virtual screen, so the window shrinks.
        var (code, _, errors) = await run.Run("--frames", "1", "--screenshot", png);

        Assert.True(code == 0, $"exit {code}: {errors}");
        PngImage image = PngImage.Load(png);
        Assert.True(image.Height < Brisle.Platform.Android.DeviceProfile.Phone.WindowHeight, $"the window was not shrunk: {image.Height}");
        // The toolbar fills the bottom row and the score bar the top ones: no table below, no card above.
        int table = 0, backs = 0;
        for (int x = 0; x < image.Width; x++)
        {
            if (IsTable(image[x, image.Height - 1])) table++;
            for (int y = 0; y < 10; y++) if (IsBack(image[x, y])) backs++;
        }
        Assert.True(table < image.Width / 10, $"{table} of {image.Width} pixels of the bottom row show the table");
        Assert.Equal(0, backs);
    }

    [Fact]
    public async Task AShortRunLeavesItsLinesAndTheStoresStartUpErrorInTheLogAndOnTheConsole()
    {
        using var run = new DesktopRun();
        await System.IO.File.WriteAllTextAsync(run.File("preferences.json"), "{\"Settings\":{\"text\":\"00100001\"},\"broken\":null}");

        var (code, _, errors) = await run.Run("--frames", "30");

        Assert.True(code == 0, $"exit {code}: {errors}");
        const string dropped = "The preference store dropped an entry it could not read: 'broken'";
        Assert.Contains("[Error] " + dropped, errors);
        string log = string.Concat(Directory.GetFiles(run.DataDir, "Brisle-*.log").Order().Select(System.IO.File.ReadAllText));
        Assert.Contains(" | E | " + dropped, log);
        Assert.Contains(" | I | Read Settings: 00100001", log);
        Assert.Contains(" | I | Orientation: Portrait", log);
    }

    [Fact]
    public async Task EscapeIsTheBackKeyOnlyTheGameQuitsWithIt()
    {
        using var run = new DesktopRun();
        string script = run.File("input.jsonl");
        // 540 x 960: the settings button is the toolbar's fifth, at the bottom right.
        await System.IO.File.WriteAllLinesAsync(script,
        [
            "{\"frame\":40,\"type\":\"press\",\"x\":486,\"y\":920}",
            "{\"frame\":41,\"type\":\"release\",\"x\":486,\"y\":920}",
            "{\"frame\":80,\"type\":\"key\",\"key\":\"escape\"}",
            "{\"frame\":100,\"type\":\"press\",\"x\":100,\"y\":300}",
            "{\"frame\":101,\"type\":\"move\",\"x\":140,\"y\":320}",
            "{\"frame\":102,\"type\":\"release\",\"x\":140,\"y\":320}",
            "{\"frame\":120,\"type\":\"key\",\"key\":\"escape\"}",
        ]);

        var (code, output, errors) = await run.Run("--size", "540x960", "--frames", "200", "--input", script);

        // The first press closes the settings screen; the second, with no screen open, quits the game cleanly.
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.Contains("ran 120 frames", output);
    }

    [Theory]
    [InlineData("--size", "12x34")]
    [InlineData("--frames", "-1")]
    [InlineData("--wobble")]
    public async Task ABadCommandLineIsRefusedBeforeAnyWindow(params string[] args)
    {
        using var run = new DesktopRun();
        var (code, _, errors) = await run.Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", errors);
    }
}
