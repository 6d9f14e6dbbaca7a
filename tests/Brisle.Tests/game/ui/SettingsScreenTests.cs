/*
 * Drives the settings screen through a ScreensFixture and checks what its rows do to the stored
 * settings, the broadcasts and their own look. A row test builds the fixture, finds the row's live
 * cell with CellOf, clicks or taps it, and reads back the cell, the SettingsManager or the text
 * stored under TessarinePreferenceKeys.Settings. Where broadcasts matter, HearSettings is called
 * before the click, because it records only what is sent after it subscribes. The last two tests
 * follow the canvas and the cells themselves: opening and closing, and the subscriptions of a cell
 * that passes from row to row.
 */
using Brisle.Board.Engine;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.Settings;
using Brisle.Utilities;
using Brisle.Utilities.BackButton;

namespace Brisle.Tests.game.ui;

public class SettingsScreenTests
{
    /// <summary>
    /// Finds the row's position in the data by item type and cell type together, then the live cell
    /// that displays that position. Only active cells are searched, so First throws when the row is
    /// scrolled out of view; scroll to it and run a frame before calling.
    /// </summary>
    private static ActionCellView CellOf(ScreensFixture f, SettingItemType type, CellType kind)
    {
        ScrollerController list = f.Screens.SettingsList;
        int index = list.Items.ToList().FindIndex(r => r.ItemType == type && r.CellType == kind);
        return (ActionCellView)list.List!.ActiveCells.First(c => c.DataIndex == index);
    }

    /// <summary>
    /// Returns a live list: the listener goes on appending to it after the return, in the order the
    /// broadcasts arrive.
    /// </summary>
    private static List<(Setting, bool)> HearSettings()
    {
        var heard = new List<(Setting, bool)>();
        TessarineMessenger.AddListener<Setting, bool>(TessarineMessengerEvents.SettingUpdated, (s, v) => heard.Add((s, v)));
        return heard;
    }

    /// <summary>
    /// A stored asset server address adds two rows, 20 becoming 22, somewhere between the first
    /// four and the last five, which are the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 22)]
    public void TheRowsInOrder(bool assetServer, int count)
    {
        // The preference is written in the fixture's set-up callback, not after construction, and
        // any text such as "x" is enough to bring the extra rows.
        using var f = new ScreensFixture(g => { if (assetServer) g.Host.Preferences.SetString(ScrollerController.AssetServerEndpointAddressKey, "x"); });
        IReadOnlyList<SettingItem> rows = f.Screens.SettingsList.Items;
        Assert.Equal(count, rows.Count);
        Assert.Equal(new[] { CellType.Header, CellType.Segmented, CellType.Separator, CellType.Toggle }, rows.Take(4).Select(r => r.CellType));
        Assert.Equal(new[] { CellType.Action, CellType.None, CellType.Info, CellType.Info, CellType.None }, rows.TakeLast(5).Select(r => r.CellType));
        // Counting from the end, ^5 is the action row, ^4 an empty one and ^3 the first of the two
        // info rows, which carries the version.
        Assert.Equal("v" + Brisle.Build.BuildInfo.Version + " (" + Brisle.Build.BuildInfo.BuildNumber + ")", rows[^3].Title);
        Assert.Equal(new[] { 70f, 115f, 5f, 115f }, Enumerable.Range(0, 4).Select(i => f.Screens.SettingsList.GetCellViewSize(f.Screens.SettingsList.List!, i)));
    }

    /// <summary>
    /// Choosing a segment writes all three suit flags, the false ones too. Segment 1 gives
    /// (OneSuit, false), (TwoSuits, true), (FourSuits, false), and the second character of the
    /// stored text becomes 1; segment 2 sets the third character instead.
    /// </summary>
    [Theory]
    [InlineData(1, "01000001", new[] { Setting.OneSuit, Setting.TwoSuits, Setting.FourSuits }, new[] { false, true, false })]
    [InlineData(2, "00100001", new[] { Setting.OneSuit, Setting.TwoSuits, Setting.FourSuits }, new[] { false, false, true })]
    public void ASuitSegmentWritesThreeSettingsInOrderEachStoredAndBroadcast(int segment, string stored, Setting[] settings, bool[] values)
    {
        using var f = new ScreensFixture();
        var heard = HearSettings();
        var cell = (SegmentedCellView)CellOf(f, SettingItemType.NumberOfSuits, CellType.Segmented);
        Assert.Equal(new[] { "1", "2", "4" }, new[] { cell.LeftText!.Text, cell.MiddleText!.Text, cell.RightText!.Text });
        (segment == 1 ? cell.MiddleButton! : cell.RightButton!).Click();
        Assert.Equal(settings.Zip(values), heard);
        Assert.Equal(stored, f.Host.Preferences.GetString(TessarinePreferenceKeys.Settings, ""));
        Assert.Equal(segment, cell.SelectedIndex);
    }

    [Theory]
    [InlineData(0, AnimationSetting.Slow, "00000011")]
    [InlineData(2, AnimationSetting.Off, "00000101")]
    public void TheAnimationSegmentSetsTheSpeed(int segment, AnimationSetting speed, string stored)
    {
        using var f = new ScreensFixture();
        var heard = HearSettings();
        var cell = (SegmentedCellView)CellOf(f, SettingItemType.Animations, CellType.Segmented);
        // The middle segment is the starting state, with neither animation flag set, so both cases
        // move away from it.
        Assert.Equal(1, cell.SelectedIndex);
        (segment == 0 ? cell.LeftButton! : cell.RightButton!).Click();
        // Only the names and their order are compared here. The values show in the stored text:
        // Slow sets the seventh character, Off the sixth.
        Assert.Equal(new[] { Setting.NoAnimations, Setting.SlowAnimations }, heard.Select(h => h.Item1));
        Assert.Equal(speed, SettingAnimationHelper.Instance.CurrentAnimationSetting);
        Assert.Equal(stored, f.Host.Preferences.GetString(TessarinePreferenceKeys.Settings, ""));
    }

    /// <summary>
    /// The row's wording is the opposite of the setting behind it, so the slider stands at 1 while
    /// the setting is false. One tap broadcasts true and moves the slider to 0; a second tap
    /// broadcasts false.
    /// </summary>
    [Theory]
    [InlineData(SettingItemType.RightHand, Setting.LeftHand)]
    [InlineData(SettingItemType.ShowScoreboard, Setting.HideScoreboard)]
    public void ASwitchRowFlipsItsInvertedSetting(SettingItemType row, Setting setting)
    {
        using var f = new ScreensFixture();
        var heard = HearSettings();
        var cell = (ToggleCellView)CellOf(f, row, CellType.Toggle);
        Assert.Equal(1f, cell.Slider!.Value);
        cell._clickables[0].OnTap(new Brisle.Platform.UI.PointerData());
        Assert.Equal(new[] { (setting, true) }, heard);
        Assert.Equal(0f, cell.Slider.Value);
        cell._clickables[0].OnTap(new Brisle.Platform.UI.PointerData());
        Assert.Equal(new[] { (setting, true), (setting, false) }, heard);
        Assert.False(SettingsManager.Instance.GetSetting(setting));
    }

    [Fact]
    public void TheSoundRowTogglesTheVolumeAndItsIcon()
    {
        using var f = new ScreensFixture();
        ActionCellView cell = CellOf(f, SettingItemType.Sound, CellType.Action);
        Assert.Equal("volume-on", cell.Icon!.Sprite!.Name);
        cell.CellButton!.Click();
        Assert.False(SettingsManager.Instance.GetSetting(Setting.VolumeOn));
        Assert.Equal("volume-off", cell.Icon.Sprite!.Name);
        // Volume was the only flag set at the start, so switching it off leaves eight zeros. It is
        // the trailing 1 in the texts the other tests expect.
        Assert.Equal("00000000", f.Host.Preferences.GetString(TessarinePreferenceKeys.Settings, ""));
        cell.CellButton.Click();
        Assert.True(SettingsManager.Instance.GetSetting(Setting.VolumeOn));
    }

    [Fact]
    public void OpenAndCloseHappenOnceHoldingTheClockAndTheBackKeyOnlyWhileOpen()
    {
        using var f = new ScreensFixture();
        SettingsCanvas settings = f.Screens.Settings;
        var manager = Brisle.Platform.Graphics.Camera.FindMain(f.Scene)!.GetComponent<BackButtonManager>()!;
        // Counts the registered back handlers by walking the enumerator afresh on each call, so
        // the same helper serves before and after closing.
        int Handlers() { int n = 0; using var e = manager.GetHandlers(); while (e.MoveNext()) n++; return n; }
        var heard = new List<string>();
        TessarineMessenger.AddListener<TessarineStopwatch.StopwatchBlocker>(TessarineMessengerEvents.StopwatchAddBlocker, b => heard.Add("add " + b));
        TessarineMessenger.AddListener<TessarineStopwatch.StopwatchBlocker>(TessarineMessengerEvents.StopwatchRemoveBlocker, b => heard.Add("remove " + b));

        f.Screens.Actions.OpenSettings();
        // The second open must do nothing: one back handler is counted below, and the final list
        // holds a single "add Settings".
        f.Screens.Actions.OpenSettings();
        Assert.True(settings.IsOpen);
        Assert.Equal(1, Handlers());
        Assert.True(TessarineStopwatch.MainStopwatch!.IsBlocked);
        f.Settle();
        Assert.Equal(0f, settings._content!.AnchoredX);

        f.PressBack();
        // The canvas counts as closed, and handler and clock blocker are gone, before the content
        // has finished moving; its position is checked only after Settle.
        Assert.False(settings.IsOpen);
        Assert.Equal(0, Handlers());
        Assert.False(TessarineStopwatch.MainStopwatch.IsBlocked);
        // Three further ways to close an already closed canvas. None may broadcast another
        // removal, or the add and remove messages would no longer pair up.
        f.Screens.Actions.CloseSettings();
        f.Screens.SettingsCloseButton.Click();
        settings.HandleBackButton();
        Assert.Equal(new[] { "add Settings", "remove Settings" }, heard);
        f.Settle();
        // Closed content rests one canvas width to the side, compared to two decimals.
        Assert.Equal(settings.CanvasRect!.Width, settings._content.AnchoredX, 2);
        // The back press was used up by closing the settings and did not also ask the application
        // to quit.
        Assert.False(Brisle.Platform.Engine.AppFacts.Of(f.Host).QuitRequested);
    }

    [Fact]
    public void TheLegalRowSubscribesOnceAndAReusedOrDestroyedCellLetsGo()
    {
        using var f = new ScreensFixture();
        // Matches the first number of the later broadcast (2, 3), so only the second, 3, is still
        // unanswered and raises the badge.
        f.Host.Preferences.SetInt(TessarinePreferenceKeys.TosPpOptionalTosClicked, 2);
        ScrollerController list = f.Screens.SettingsList;
        RecyclingListView view = list.List!;
        // Scroll to the end, where the legal row is, and back, twice: the cells are handed to other rows.
        for (int i = 0; i < 2; i++)
        {
            view.ScrollView!.VerticalNormalizedPosition = 0f;
            // A frame has to pass after each move, so that the list can hand its cells to the rows
            // now in view.
            f.Frame();
            view.ScrollView.VerticalNormalizedPosition = 1f;
            f.Frame();
        }
        view.ScrollView!.VerticalNormalizedPosition = 0f;
        f.Frame();
        ActionCellView legal = CellOf(f, SettingItemType.Legal, CellType.Action);
        // Binding the cell again to the item it already shows must not add a second subscription.
        legal.UpdateCell(legal.Item!);
        Assert.Equal(1, legal.Subscriptions);
        Assert.False(legal.BadgeShown);

        TessarineMessenger.Broadcast(TessarineMessengerEvents.TosPpOptionalRequired, 2, 3);
        Assert.True(legal.BadgeShown);
        // The cell holds two more subscriptions while the badge is up, and drops back to one when
        // it clears.
        Assert.Equal(3, legal.Subscriptions);
        // Store the number first: the broadcast that follows carries no argument, so the cell has
        // only the stored value to go by.
        f.Host.Preferences.SetInt(TessarinePreferenceKeys.TosPpOptionalPpClicked, 3);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.TosPpOptionalPpClicked);
        Assert.False(legal.BadgeShown);
        Assert.Equal(1, legal.Subscriptions);

        // Only the one legal cell listens; handed to another row it listens to nothing.
        int listeners = TessarineMessenger.eventTable[TessarineMessengerEvents.TosPpOptionalRequired]!.GetInvocationList().Length;
        Assert.Equal(1, listeners);
        legal.UpdateCell(list.Items[0]);
        Assert.Equal(0, legal.Subscriptions);
        // Rebinding the cell to the header row removed the last listener, and the messenger then
        // drops the event's entry altogether.
        Assert.False(TessarineMessenger.eventTable.ContainsKey(TessarineMessengerEvents.TosPpOptionalRequired));
    }
}
