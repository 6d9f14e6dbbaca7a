/*
 * Runs the whole game headless once per data row, performs one tap and compares the counts that
 * reached a fake track service with the expected ones, in order. SessionDevice drives the run:
 * settle, wait for the login, tap, then step batch turns until enough counts have arrived. The
 * comparison comes after the run, on the list its callback filled.
 */
using Brisle.Build;
using Brisle.Fakes;
using Brisle.Tests.game.operations.Analytics;

namespace Brisle.Tests.game.Session;

/// <summary>Counts of single taps on the screens, as the batch route receives them, with the build's own settings.</summary>
[Collection("KitStatics")]
public class ScreenCountsTests
{
    private static readonly string[] Products = ["gem", "tile", "word", "dot"];

    public static TheoryData<string, string[]> Taps => new()
    {
        { "share row", ["settings|menu|share|-|-|click"] },
        { "feedback row", ["settings|menu|support|-|-|click"] },
        // The products the build names, not the built-in ones.
        { "play menu", [.. Products.Select(p => $"brisle_cross|shown|play_menu|{p}|-|-")] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapSendsItsCountsWithTheBuildsProducts(string tap, string[] expected)
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        string[] counters = ["settings", "brisle_cross"];
        List<string> got = [];

        SessionDevice.Run(TestFolders.NewFolder(), fake.BaseUrl, d =>
        {
            // Set before the menu opens, so that its four shown counts name these products in this
            // order.
            BuildSettings.Override(new BuildSettings { PromotedProducts = [.. Products] });
            d.Settle();
            // Zero-second frames give the login time to be answered without moving the game clock.
            Assert.True(d.FramesUntil(() => d.Logins > 0, 0f));
            switch (tap)
            {
                case "share row": d.Screens.SettingsActions.OnShareAction(); break;
                case "feedback row": d.Screens.SettingsActions.OnFeedbackAction(); break;
                default: d.Screens.Menu.Open(); break;
            }
            d.Settle();
            Assert.True(d.TurnsUntil(() => TrackingDevice.Counts(track, counters).Count >= expected.Length));
            // A key missing from a count becomes "-", so the share tap reads
            // settings|menu|share|-|-|click.
            got = TrackingDevice.Counts(track, counters).Select(c => string.Join('|',
                new[] { "counter", "kingdom", "phylum", "class", "family", "genus" }.Select(k => c.GetValueOrDefault(k) ?? "-"))).ToList();
        });

        Assert.Equal(expected, got);
    }
}
