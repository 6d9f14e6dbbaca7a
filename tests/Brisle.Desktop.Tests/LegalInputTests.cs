/*
 * Each test first builds the screens in-process to learn where its targets sit, then writes those
 * points into an input script and runs the game as a separate process with it. A shell script
 * placed first on that process's PATH takes the opener's place and appends each link to a file,
 * which the test reads after the run ends. The data request test also starts fake services and
 * compares the PIN they hold with the one in the link.
 */
using System.Numerics;
using Brisle.Build;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI;
using Brisle.UI.Settings;
using static Brisle.Desktop.Tests.InputLines;

namespace Brisle.Desktop.Tests;

/// <summary>
/// The legal screens played by real input in the desktop executable: taps from an input file, the links the
/// game hands to the desktop's opener caught by a stand-in opener on the PATH.
/// </summary>
public class LegalInputTests
{
    /// <summary>
    /// The layout is measured and the game is run at this same size; if the two differed, the taps
    /// would miss their targets.
    /// </summary>
    private const int Width = 540, Height = 960;
    private static readonly DeviceProfile Window = DeviceProfile.Phone with { WindowWidth = Width, WindowHeight = Height };

    /// <summary>Where the taps go, in window pixels from the top-left corner, read from the same screens built in-process.</summary>
    private sealed class Layout
    {
        public Vector2 Play, NoticeTerms, Settings, LegalRow, DataRequestRow, RequestButton;
    }

    /// <summary>
    /// Walks through the screens in the order they can be reached, settling after each change
    /// before a position is read. Popups are opened by calling their actions directly, so no tap is
    /// needed to find where taps go.
    /// </summary>
    private static Layout Measure()
    {
        var at = new Layout();
        ScreensScreenshotTests.Shoot(Window, "legal-input-layout", (scene, s) =>
        {
            Vector2 Window(Vector2 world) => InWindow(scene, world);
            Vector2 Centre(Component c) => InputLines.Centre(scene, c);
            at.Play = Centre(s.MainCanvas.NewGameMenuButton!);
            at.Settings = Centre(s.MainCanvas.SettingsButton!);
            s.Menu.Open();
            ScreensScreenshotTests.Settle(scene);
            at.NoticeTerms = Window(PointOver(s.Menu.InfoPanel!._legalText!, TosPpInfoPanel.TosLinkIndex));
            // The menu is closed before settings opens, as in the real runs, where settings is
            // tapped with no menu showing.
            s.Menu.Close();
            s.Actions.OpenSettings();
            ScreensScreenshotTests.Settle(scene);
            at.LegalRow = Centre(scene.FindComponents<ActionCellView>().Single(c => c.Item?.ItemType == SettingItemType.Legal && c.Item.CellType == CellType.Action));
            s.SettingsActions.OnLegalAction();
            ScreensScreenshotTests.Settle(scene);
            at.DataRequestRow = Centre(LegalWindowTests.Shown<LegalPopup>(scene, s.SettingsActions._legalPopupTemplate)._pdrButton!);
            // The data request popup is created straight from its template, because only its
            // button's position is wanted here.
            SceneObject pdr = s.SettingsActions.CreatePopup(s.SettingsActions._pdrPopupTemplate)!;
            ScreensScreenshotTests.Settle(scene);
            at.RequestButton = Centre(pdr.GetComponent<PdrPopup>()!._requestButton!);
        });
        return at;
    }

    // A point inside the link's drawn text, found along the text's lines.
    private static Vector2 PointOver(UiText text, int link)
    {
        Box box = text.Rect.WorldBox;
        // Scans from the box's low edge in steps of 2 up and 3 across. A spot counts only if the
        // link is also hit 6 further right and 2 higher, and the middle of the two is returned, so
        // a tap rounded to whole pixels still has room around it.
        for (float y = box.YMin + 1; y < box.YMax; y += 2)
            for (float x = box.XMin + 1; x < box.XMax; x += 3)
                if (text.FindLinkAt(new Vector2(x, y)) == link && text.FindLinkAt(new Vector2(x + 6, y + 2)) == link) return new Vector2(x + 3, y + 1);
        throw new InvalidOperationException($"link {link} is not drawn");
    }

    // The desktop's opener, replaced on the PATH by a script that writes each link it is given to a file.
    private static string CatchLinks(DesktopRun run)
    {
        string bin = run.File("bin");
        Directory.CreateDirectory(bin);
        string links = run.File("links.txt");
        string opener = Path.Combine(bin, LinkOpener.DesktopOpener);
        // Appending puts every link on its own line, so a second opening would show up as a second
        // line and fail the check for a single link.
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$1\" >> \"$BRISLE_TEST_LINKS\"\n");
        // Without the execute bit the script could not be started as a program.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The folder goes in front so that its script is found before a real opener; the old PATH
        // stays behind it for the other programs the run needs.
        run.Environment["PATH"] = bin + Path.PathSeparator + System.Environment.GetEnvironmentVariable("PATH");
        run.Environment["BRISLE_TEST_LINKS"] = links;
        return links;
    }

    /// <summary>
    /// The file exists only once the opener has run, so no file reads as no links.
    /// </summary>
    private static string[] Links(string file) => File.Exists(file) ? File.ReadAllLines(file) : Array.Empty<string>();

    [Fact]
    public async Task A_tap_on_the_notices_terms_link_opens_the_terms_page()
    {
        Layout at = Measure();
        using var run = new DesktopRun();
        string links = CatchLinks(run);
        string script = run.File("input.jsonl");
        // The notice is tapped 60 frames after the menu's button, which gives the menu time to
        // open; the run ends at frame 330, after the link has been tapped.
        await File.WriteAllTextAsync(script, Tap(240, at.Play) + Tap(300, at.NoticeTerms));

        var (code, _, errors) = await run.Run("--size", $"{Width}x{Height}", "--frames", "330", "--input", script);
        Assert.True(code == 0, $"exit {code}: {errors}");
        string link = Assert.Single(Links(links));
        Assert.EndsWith(TosPpManager.TermsOfServicePath, link);
        Assert.StartsWith("https://", link);
    }

    [Fact]
    public async Task The_data_request_from_the_legal_menu_shows_the_pin_and_opens_the_portal_with_it()
    {
        Layout at = Measure();
        using FakeMakerServices fake = FakeMakerServices.Start();
        // A general answer of 200 with an empty object covers paths that the account and
        // compliance fakes don't handle.
        fake.OnPrefix("*", "/").Default(FakeAnswer.Envelope(200, "{}"));
        new FakeAccountServices().Install(fake);
        FakeComplianceServices compliance = new FakeComplianceServices().Install(fake);
        using var run = new DesktopRun();
        string links = CatchLinks(run);
        string shot = run.File("pdr.png");
        string script = run.File("input.jsonl");
        // The 200 frames between the tap on the row and the screenshot leave time for the PIN to
        // arrive before the portal button is tapped at frame 580.
        await File.WriteAllTextAsync(script, Tap(240, at.Settings) + Tap(300, at.LegalRow) + Tap(360, at.DataRequestRow)
            + Shot(560, shot) + Tap(580, at.RequestButton));

        var (code, _, errors) = await run.Run("--size", $"{Width}x{Height}", "--frames", "620", "--input", script, "--service-url", fake.BaseUrl);
        Assert.True(code == 0, $"exit {code}: {errors}");
        // Opening the popup and then tapping its button must make one compliance request in all,
        // so the button reuses the PIN already fetched.
        Assert.Single(fake.Requests, r => r.Path.StartsWith(FakeComplianceServices.Prefix, StringComparison.Ordinal));
        // Finds which of the two app ids the game asked with: Single throws if the fake holds a
        // PIN for neither or for both.
        string app = new[] { BuildSettings.DummyAppId, BuildSettings.DummyAppIdDev }.Single(a => compliance.PinOf(a, FakeAccountServices.FirstPlayerId) != null);
        string pin = compliance.PinOf(app, FakeAccountServices.FirstPlayerId)!;
        string link = Assert.Single(Links(links));
        // The link must carry the same app id, player id and PIN that the fake service holds.
        Assert.EndsWith($"/portal/#/app/{app}/player/{FakeAccountServices.FirstPlayerId}?playerPin={pin}", link);
        Assert.True(PngImage.Load(shot).Width > 0);
    }
}
