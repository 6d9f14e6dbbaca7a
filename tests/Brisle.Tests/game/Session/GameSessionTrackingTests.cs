using System.Text.Json;
using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Fakes;
using Brisle.Platform.Sdk;
using Brisle.UI.Settings;
using Brisle.Utilities;

namespace Brisle.Tests.game.Session;

/// <summary>
/// A whole session played headless against the fake: what the batch route and the two attribution stand-ins
/// received, in one table in the order the game did it.
/// </summary>
[Collection("KitStatics")]
public class GameSessionTrackingTests
{
    private static readonly string[] GameCounters = ["games", "settings", "stats", "hint", "undo", "brisle_cross", "ad_tracking"];
    private const string Attribution = "attribution ";
    private const string Conversion = "conversion ";

    /// <summary>"counter value kingdom|phylum|class|family|genus", "-" for what is absent.</summary>
    private static string Line(FakeTrackRecord record)
    {
        using var doc = JsonDocument.Parse(record.Record);
        JsonElement r = doc.RootElement;
        string Text(string name) => r.TryGetProperty(name, out JsonElement v) && v.ValueKind != JsonValueKind.Null
            ? (v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText())
            : "-";
        return Text("counter") + " " + Text("value") + " " +
               string.Join('|', new[] { "kingdom", "phylum", "class", "family", "genus" }.Select(Text));
    }

    private static List<string> Counts(FakeTrackService track) =>
        track.Ledger.Where(r => GameCounters.Any(c => r.Record.Contains($"\"counter\":\"{c}\"", StringComparison.Ordinal)))
            .Select(Line).ToList();

    private static IEnumerable<string> Milestones(SessionDevice d) =>
        AttributionSdk.For(d.Host).Events.Select(e => Attribution + EventName(e));

    private static string EventName(AttributionEvent e) =>
        e.CallbackParameters.First(p => p.Key == "event_name").Value +
        string.Concat(e.CallbackParameters.Where(p => p.Key == "result").Select(p => " " + p.Value));

    private static IEnumerable<string> Conversions(SessionDevice d) =>
        ConversionSdk.For(d.Host).Calls.Where(c => c.Name == "sendEvent")
            .Select(c => Conversion + c["name"] + (c["result"] is { } result ? " " + result : ""));

    [Fact]
    public void OneSessionSendsEveryCountAndMilestoneInTheGamesOrder()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        string folder = TestFolders.NewFolder();
        var seeds = new List<string>();
        var ids = new List<string>();
        List<string> counts = [], milestones = [], conversions = [];

        SessionDevice.Run(folder, fake.BaseUrl, d =>
        {
            // Frames without time while the login travels: the game's clock reads the same on every run.
            d.Settle();
            Assert.True(d.FramesUntil(() => d.Logins > 0, 0f));
            // The login reloads the settings rows: the last line shows the new account's player id.
            Assert.Equal(FakeAccountServices.FirstPlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                d.Screens.SettingsList.Items.Last(r => r.CellType == CellType.Info).Title);
            GameEngine engine = d.Board.GameEngine;
            void Note()
            {
                seeds.Add(engine.GetSeedNumber().ToString(System.Globalization.CultureInfo.InvariantCulture));
                ids.Add(engine.GetGameId());
            }
            Note();

            // A move by tap, a row deal, a hint with moves and an undo.
            Card card = d.Board.BestMove() is { Card: { } c } ? c : throw new InvalidOperationException("The deal has no move.");
            d.Board.CardClicked(card);
            d.Settle();
            d.Board.StockClicked();
            d.Settle();
            d.Screens.Actions.Hint();
            d.Settle();
            d.Screens.Actions.Undo();
            d.Settle();

            // The settings rows.
            d.Screens.Actions.OpenSettings();
            ScrollerController list = d.Screens.SettingsList;
            SettingItem Row(SettingItemType type) => list.Items.First(r => r.ItemType == type && r.CellType != CellType.Header);
            list.OnToggle((ToggleSettingItem)Row(SettingItemType.RightHand), false);
            list.OnToggle((ToggleSettingItem)Row(SettingItemType.ShowScoreboard), false);
            list.OnSegment((SegmentedSettingItem)Row(SettingItemType.Animations), 1);
            int sound = list.Items.ToList().IndexOf(Row(SettingItemType.Sound));
            list.OnTap(Row(SettingItemType.Sound), (ActionCellView)list.List!.ActiveCells.First(c => c.DataIndex == sound));
            d.Screens.Actions.CloseSettings();
            d.Settle();

            // The statistics tabs.
            d.Screens.Actions.ShowStats();
            d.Screens.StatsSegment.MiddleButtonTapped();
            d.Screens.StatsSegment.RightButtonTapped();
            d.Screens.Stats.Close();

            // A position without any move: the hint says so.
            var record = new GameShadowBoard();
            for (int k = 0; k < 10; k++)
            {
                var column = new GameShadowTableau();
                column.closeCards.Add(13 + 13 * (k % 4));
                column.openCards.Add(13 + 13 * ((k + 1) % 4));
                record.tableaus.Add(column);
            }
            for (int f = 0; f < 8; f++) record.foundations.Add(new GameShadowFoundation());
            d.Board.ResetBoard();
            d.Board.RestoreShadowBoard(record);
            d.Settle();
            d.Screens.Actions.Hint();
            d.Settle();

            // An abandon from the menu, then a replay of the new deal.
            d.Screens.Menu.Open();
            d.Screens.Menu.OnNewGame();
            d.Screens.Actions.NewGame();
            d.Settle();
            Note();
            d.Screens.Actions.ReplayGame();
            d.Frame(0.6f);
            d.Settle();
            Note();

            // A win through the test collect, and the results screen.
            d.Screens.Actions.WinGame();
            d.FramesUntil(() => d.Screens.Results.Canvas?.Enabled == true, 1f / 30f, 600);
            d.Settle();
            d.Screens.Actions.NewGame();
            d.Settle();
            Note();

            Assert.True(d.TurnsUntil(() => Counts(track).Count(l => l.Contains(" new_game|menu|", StringComparison.Ordinal)) >= 2));
            milestones.AddRange(Milestones(d));
            conversions.AddRange(Conversions(d));
            // The answer to the last batch is taken in before the quit, or its calls are sent again at the restart.
            d.TurnsUntil(() => false, 2);
        });

        // A restart: the restored game sends no start.
        SessionDevice.Run(folder, fake.BaseUrl, d =>
        {
            d.Settle();
            Assert.True(d.FramesUntil(() => d.Logins > 0, 0f));
            Assert.Equal(seeds[^1], d.Board.GameEngine.GetSeedNumber().ToString(System.Globalization.CultureInfo.InvariantCulture));
            d.TurnsUntil(() => false, 2);
            counts = Counts(track);
            milestones.AddRange(Milestones(d));
            conversions.AddRange(Conversions(d));
        });

        string Game(int game, string taxonomy) => $"games {seeds[game]} {taxonomy}|{ids[game]}";
        string[] cross(string location) => [.. new[] { "a", "b", "c", "d" }.Select(p => $"brisle_cross - shown|{location}|promo_{p}|-|-")];
        string[] table =
        [
            // The start-up deal sends nothing but the install's start; the first move is a milestone.
            Attribution + "app_open",
            Conversion + "app_open",
            Conversion + "1st_card_move",
            Attribution + "1st_card_move",
            "hint - button|clicked|One|-|-",
            Conversion + "hint_used",
            Attribution + "hint_used",
            "undo - button|clicked|-|-|-",
            "settings - icon|-|-|-|click",
            "settings - menu|right_hand|off|-|click",
            "settings - menu|scoring|off|-|click",
            "settings - menu|animations|Fast|-|click",
            "settings - sound|-|off|-|click",
            "stats - button|stats|-|-|click",
            "stats - menu|Two|-|-|click",
            "stats - menu|Four|-|-|click",
            "hint - button|clicked|One|-|-",
            Conversion + "hint_used",
            Attribution + "hint_used",
            "hint - -|not_available|One|-|-",
            // The abandon from the menu: the game left, then the new deal, then the click with the game left.
            "games - play|bottom_right|-|random|-",
            .. cross("play_menu"),
            Game(0, "game_end|fail|2:3:5|1"),
            Game(0, "game_end_settings|One|off|connected"),
            Game(0, "game_end_seed_info|incomplete|One|-"),
            Conversion + "1st_game_end fail",
            Attribution + "1st_game_end fail",
            Attribution + "2nd_game_start",
            Conversion + "2nd_game_start",
            Game(1, "game_start|new_game|incomplete|random"),
            Game(1, "game_start_settings|One|off|off"),
            Game(0, "new_game|menu|incomplete|random"),
            // The replay: the click at once, the deal half a second later.
            Game(1, "game_end|fail|0:0:0|1"),
            Game(1, "game_end_settings|One|off|connected"),
            Game(1, "game_end_seed_info|incomplete|One|-"),
            Conversion + "2nd_game_end fail",
            Attribution + "2nd_game_end fail",
            Game(1, "replay|menu|incomplete|random"),
            Game(2, "game_start|new_game|incomplete|random"),
            Game(2, "game_start_settings|One|off|off"),
            // The win, its results screen, and a new game from there: nothing more of the game won.
            Game(2, "game_end|success|0:0:0|1"),
            Game(2, "game_end_settings|One|off|connected"),
            Game(2, "game_end_seed_info|complete|One|-"),
            .. cross("win_screen"),
            Game(3, "game_start|new_game|complete|random"),
            Game(3, "game_start_settings|One|off|off"),
            Game(2, "new_game|menu|incomplete|random"),
            // The restart restores the game and sends only the install's start again.
            Attribution + "app_open",
            Conversion + "app_open",
        ];
        Assert.Equal(table.Where(l => !l.StartsWith(Attribution) && !l.StartsWith(Conversion)), counts);
        Assert.Equal(table.Where(l => l.StartsWith(Attribution)), milestones);
        Assert.Equal(table.Where(l => l.StartsWith(Conversion)), conversions);
    }
}
