/*
 * Drives the settings screen inside a whole headless game and checks its rows, the settings it
 * stores, its slide and the ways it closes. Most tests build a ScreensFixture, find a row's live
 * cell with CellOf, click its widgets and compare the broadcasts, the stored preference string and
 * the look of the cell. Settings that the rows should show from the start are written in the
 * fixture's setup callback, before the list is built. Cells are reused while the list scrolls, so
 * a test that moves the list steps a frame before it looks at cells again.
 */
using Brisle.Board.Engine;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.Settings;
using Brisle.Utilities;
using Brisle.Utilities.BackButton;

using Brisle.Tests.game.operations;
using Brisle.Tests.game.ui.Legal;

namespace Brisle.Tests.game.ui.Settings;

public class SettingsScreenTests
{
    /// <summary>
    /// Finds the row's index in the data, then the live cell showing that index. First throws if
    /// the row is missing or scrolled out of view, so a test must scroll to a low row beforehand.
    /// </summary>
    private static ActionCellView CellOf(ScreensFixture f, SettingItemType type, CellType kind)
    {
        ScrollerController list = f.Screens.SettingsList;
        // The cell type is needed too, because headers, separators and info lines also carry the
        // item type NumberOfSuits.
        int index = list.Items.ToList().FindIndex(r => r.ItemType == type && r.CellType == kind);
        return (ActionCellView)list.List!.ActiveCells.First(c => c.DataIndex == index);
    }

    /// <summary>
    /// The returned list goes on growing with each broadcast, in order, so call this before the
    /// click whose writes are to be seen.
    /// </summary>
    private static List<(Setting, bool)> HearSettings()
    {
        var heard = new List<(Setting, bool)>();
        TessarineMessenger.AddListener<Setting, bool>(TessarineMessengerEvents.SettingUpdated, (s, v) => heard.Add((s, v)));
        return heard;
    }

    /// <summary>
    /// The first block has 8 rows and the second 12, which makes 20; a stored asset server address
    /// adds two separators.
    /// </summary>
    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 22)]
    public void TheRowsInOrder(bool assetServer, int count)
    {
        // The address must be stored before the list is built; for the extra rows any text such as
        // "x" will do.
        using var f = new ScreensFixture(g => { if (assetServer) g.Host.Preferences.SetString(ScrollerController.AssetServerEndpointAddressKey, "x"); });
        IReadOnlyList<SettingItem> rows = f.Screens.SettingsList.Items;
        Assert.Equal(count, rows.Count);
        string T(string key) => Brisle.Platform.Text.Localization.Current.Get(key);
        string version = "v" + Brisle.Build.BuildInfo.Version + " (" + Brisle.Build.BuildInfo.BuildNumber + ")";
        const SettingItemType none = SettingItemType.NumberOfSuits; // rows that set nothing keep the default
        (CellType, string, SettingItemType, string?, float) separator = (CellType.Separator, "", none, null, 5);
        // (kind, title, item type, icon, height)
        var expected = new List<(CellType, string, SettingItemType, string?, float)>
        {
            (CellType.Header, T("Features"), none, null, 70),
            (CellType.Segmented, T("NumberOfSuits"), SettingItemType.NumberOfSuits, null, 115),
            separator,
            (CellType.Toggle, T("RightHand"), SettingItemType.RightHand, null, 115),
            separator,
            (CellType.Toggle, T("TimeScoreMove"), SettingItemType.ShowScoreboard, null, 115),
            separator,
            (CellType.Segmented, T("Animations"), SettingItemType.Animations, null, 115),
        };
        // The two extra separators push the Sound row from index 9 to 11, which the index check
        // below relies on.
        if (assetServer) expected.AddRange(new[] { separator, separator });
        expected.AddRange(new[]
        {
            (CellType.Header, T("GameSettings"), none, null, 70),
            (CellType.Action, T("Volume"), SettingItemType.Sound, "volume-on", 115),
            separator,
            (CellType.Action, T("Feedback"), SettingItemType.Feedback, "feedback", 115),
            separator,
            (CellType.Action, T("ShareApp"), SettingItemType.Share, "share", 115),
            (CellType.Header, T("Information"), none, null, 70),
            (CellType.Action, T("Legal"), SettingItemType.Legal, "info", 115),
            (CellType.None, "", none, null, 50),
            (CellType.Info, version, none, null, 40),
            (CellType.Info, "", none, null, 40),
            (CellType.None, "", none, null, 50),
        });
        ScrollerController list = f.Screens.SettingsList;
        // The height is asked from the list for each index, since the item itself does not carry
        // it; the other four values come from the item.
        Assert.Equal(expected, rows.Select((r, i) => (r.CellType, r.Title, r.ItemType, r.Icon?.Name, list.GetCellViewSize(list.List!, i))));
        // The header before any setting counts as a suit-count row; Scoring and Statistics have no row.
        Assert.Equal((0, assetServer ? 11 : 9, -1, -1),
            (list.GetItemIndexFromType(SettingItemType.NumberOfSuits), list.GetItemIndexFromType(SettingItemType.Sound),
             list.GetItemIndexFromType(SettingItemType.Scoring), list.GetItemIndexFromType(SettingItemType.Statistics)));
        Assert.Equal(("deck new", "create background"), (list.CreateDeckNewAccessoryText(), list.CreateBackgroundNewAccessoryText()));
    }

    /// <summary>
    /// The second digit of the stored text is TwoSuits and the third FourSuits, so choosing two
    /// suits gives "01000001". The last digit is the volume, which is on at the start.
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
        // Zip pairs each setting with its value, so order, values and number of broadcasts are
        // compared at once. A setting that is written with the value it already had is broadcast
        // as well.
        Assert.Equal(settings.Zip(values), heard);
        Assert.Equal(stored, f.Host.Preferences.GetString(TessarinePreferenceKeys.Settings, ""));
        Assert.Equal(segment, cell.SelectedIndex);
    }

    /// <summary>
    /// SlowAnimations is the seventh digit and NoAnimations the sixth: slow gives "00000011" and
    /// off gives "00000101".
    /// </summary>
    [Theory]
    [InlineData(0, AnimationSetting.Slow, "00000011")]
    [InlineData(2, AnimationSetting.Off, "00000101")]
    public void TheAnimationSegmentSetsTheSpeed(int segment, AnimationSetting speed, string stored)
    {
        using var f = new ScreensFixture();
        var heard = HearSettings();
        var cell = (SegmentedCellView)CellOf(f, SettingItemType.Animations, CellType.Segmented);
        // The fixture switches both animation settings off, which is the middle segment.
        Assert.Equal(1, cell.SelectedIndex);
        (segment == 0 ? cell.LeftButton! : cell.RightButton!).Click();
        // Both settings are written on each choice, NoAnimations first, so the two cannot stay on
        // together.
        Assert.Equal(new[] { Setting.NoAnimations, Setting.SlowAnimations }, heard.Select(h => h.Item1));
        Assert.Equal(speed, SettingAnimationHelper.Instance.CurrentAnimationSetting);
        Assert.Equal(stored, f.Host.Preferences.GetString(TessarinePreferenceKeys.Settings, ""));
    }

    /// <summary>
    /// The row states the opposite of what is stored: RightHand is on while LeftHand is false. The
    /// first tap therefore stores true and moves the slider from 1 to 0.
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
        // Taps the cell's first clickable directly, without going through touch input.
        cell._clickables[0].OnTap(new Brisle.Platform.UI.PointerData());
        Assert.Equal(new[] { (setting, true) }, heard);
        Assert.Equal(0f, cell.Slider.Value);
        cell._clickables[0].OnTap(new Brisle.Platform.UI.PointerData());
        // The second tap adds exactly one more broadcast, so a tap is not handled twice.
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
        // With the volume off all eight digits are 0, so the last digit is VolumeOn and no suit
        // digit is set in a fresh game.
        Assert.Equal("00000000", f.Host.Preferences.GetString(TessarinePreferenceKeys.Settings, ""));
        cell.CellButton.Click();
        Assert.True(SettingsManager.Instance.GetSetting(Setting.VolumeOn));
    }

    [Fact]
    public void OpenAndCloseHappenOnceHoldingTheClockAndTheBackKeyOnlyWhileOpen()
    {
        using var f = new ScreensFixture();
        SettingsCanvas settings = f.Screens.Settings;
        // The back button manager is a component of the main camera, which the fixture makes
        // before the screens.
        var manager = Brisle.Platform.Graphics.Camera.FindMain(f.Scene)!.GetComponent<BackButtonManager>()!;
        // Counts by walking the enumerator, which is disposed after each count.
        int Handlers() { int n = 0; using var e = manager.GetHandlers(); while (e.MoveNext()) n++; return n; }
        var heard = new List<string>();
        TessarineMessenger.AddListener<TessarineStopwatch.StopwatchBlocker>(TessarineMessengerEvents.StopwatchAddBlocker, b => heard.Add("add " + b));
        TessarineMessenger.AddListener<TessarineStopwatch.StopwatchBlocker>(TessarineMessengerEvents.StopwatchRemoveBlocker, b => heard.Add("remove " + b));

        f.Screens.Actions.OpenSettings();
        // A second open must add neither another back handler nor another stopwatch blocker; a
        // leftover one would hold the clock after closing.
        f.Screens.Actions.OpenSettings();
        Assert.True(settings.IsOpen);
        Assert.Equal(1, Handlers());
        Assert.True(TessarineStopwatch.MainStopwatch!.IsBlocked);
        f.Settle();
        // An AnchoredX of 0 is fully on screen; a closed panel is parked one canvas width to the
        // right.
        Assert.Equal(0f, settings._content!.AnchoredX);

        f.PressBack();
        Assert.False(settings.IsOpen);
        Assert.Equal(0, Handlers());
        Assert.False(TessarineStopwatch.MainStopwatch.IsBlocked);
        // Three more ways to close a screen that is closed already. None may send a second "remove
        // Settings", as the list below shows.
        f.Screens.Actions.CloseSettings();
        f.Screens.SettingsCloseButton.Click();
        settings.HandleBackButton();
        Assert.Equal(new[] { "add Settings", "remove Settings" }, heard);
        f.Settle();
        Assert.Equal(settings.CanvasRect!.Width, settings._content.AnchoredX, 2);
        // The back key was used up by the settings screen and did not reach the game, where it
        // would ask to quit.
        Assert.False(Brisle.Platform.Engine.AppFacts.Of(f.Host).QuitRequested);
    }

    [Fact]
    public void AnInfoLineShowsAPlayerIdWithMarkupAsItStands()
    {
        using var f = new ScreensFixture();
        // 0 is the end of the list and 1 its start. The info lines are near the end, so they have
        // live cells only after this scroll and a frame.
        f.Screens.SettingsList.List!.ScrollView!.VerticalNormalizedPosition = 0f;
        f.Frame();
        InfoCellView info = f.Scene.FindComponents<InfoCellView>().First(c => c.Item?.CellType == CellType.Info);
        info.UpdateCell(new SettingItem { CellType = CellType.Info, Title = "<b>12</b><size=90>3" });
        // The runs of the laid-out text are joined again: had the tags been taken as markup, they
        // would be missing here.
        Assert.Equal("<b>12</b><size=90>3", string.Concat(info.TitleText!.Layout.Lines.SelectMany(l => l.Runs).Select(r => r.Text)));
    }

    [Fact]
    public void TheLegalRowSubscribesOnceAndAReusedOrDestroyedCellLetsGo()
    {
        OwnThread.Run(() =>
        {
            // The 2 stored here matches the first number of the later OptionalUpdate(2, 3), so the
            // badge then hangs on the Pp value alone.
            using var s = new LegalStart(beforeBuild: g => g.Host.Preferences.SetInt(TessarinePreferenceKeys.TosPpOptionalTosClicked, 2));
            ScreensFixture f = s.F;
            ScrollerController list = f.Screens.SettingsList;
            RecyclingListView view = list.List!;
            // Scroll to the end, where the legal row is, and back, twice: the cells are handed to other rows.
            for (int i = 0; i < 2; i++)
            {
                view.ScrollView!.VerticalNormalizedPosition = 0f;
                f.Frame();
                view.ScrollView.VerticalNormalizedPosition = 1f;
                f.Frame();
            }
            view.ScrollView!.VerticalNormalizedPosition = 0f;
            f.Frame();
            ActionCellView legal = CellOf(f, SettingItemType.Legal, CellType.Action);
            // Updating the cell again with the item it already shows must not subscribe it a
            // second time.
            legal.UpdateCell(legal.Item!);
            Assert.Equal(1, legal.Subscriptions);
            Assert.False(legal.BadgeShown);

            s.OptionalUpdate(2, 3);
            Assert.True(legal.BadgeShown);
            // While the badge is up the cell holds two more subscriptions, and it gives them back
            // when the badge goes.
            Assert.Equal(3, legal.Subscriptions);
            f.Host.Preferences.SetInt(TessarinePreferenceKeys.TosPpOptionalPpClicked, 3);
            // The message carries no value, so the 3 has to be stored before the broadcast for the
            // cell to find it.
            TessarineMessenger.Broadcast(TessarineMessengerEvents.TosPpOptionalPpClicked);
            Assert.False(legal.BadgeShown);
            Assert.Equal(1, legal.Subscriptions);

            // Only the one legal cell listens; handed to another row it listens to nothing.
            Assert.Equal(1, CellListeners());
            // Item 0 is the "Features" header; showing it makes the former legal cell drop its
            // last subscription.
            legal.UpdateCell(list.Items[0]);
            Assert.Equal(0, legal.Subscriptions);
            Assert.Equal(0, CellListeners());
        });

        // Looks into the messenger's static table and counts the listeners that belong to action
        // cells. A missing or empty entry counts as 0.
        static int CellListeners() =>
            TessarineMessenger.eventTable.TryGetValue(TessarineMessengerEvents.TosPpOptionalRequired, out Delegate? d) && d != null
                ? d.GetInvocationList().Count(l => l.Target is ActionCellView)
                : 0;
    }

    /// <summary>
    /// Animation index 0 is slow, 1 neither setting and 2 none. The two switches show the inverse
    /// of what is stored, so leftHand true gives rightHandChecked false.
    /// </summary>
    [Theory]
    [InlineData(Setting.OneSuit, false, false, 0, 1, true, true, "volume-on")]
    [InlineData(Setting.TwoSuits, true, false, 1, 2, false, true, "volume-off")]
    [InlineData(Setting.FourSuits, false, true, 2, 0, true, false, "volume-on")]
    public void TheRowsShowTheStoredSettings(Setting suits, bool leftHand, bool hideScoreboard,
        int suitIndex, int animationIndex, bool rightHandChecked, bool scoreboardChecked, string volumeIcon)
    {
        using var f = new ScreensFixture(g =>
        {
            SettingsManager m = SettingsManager.Instance;
            // Exactly one suit setting is left on, because all three are written and only the
            // wanted one gets true.
            foreach (Setting s in new[] { Setting.OneSuit, Setting.TwoSuits, Setting.FourSuits }) m.UpdateSetting(s, s == suits);
            m.UpdateSetting(Setting.LeftHand, leftHand);
            m.UpdateSetting(Setting.HideScoreboard, hideScoreboard);
            m.UpdateSetting(Setting.SlowAnimations, animationIndex == 0);
            m.UpdateSetting(Setting.NoAnimations, animationIndex == 2);
            m.UpdateSetting(Setting.VolumeOn, volumeIcon == "volume-on");
        });
        IReadOnlyList<SettingItem> rows = f.Screens.SettingsList.Items;
        // The item type alone would find the "Features" header first for NumberOfSuits, so the
        // kinds of rows that set nothing are left out.
        SettingItem Row(SettingItemType t) => rows.First(r => r.ItemType == t && r.CellType != CellType.Header && r.CellType != CellType.Separator && r.CellType != CellType.None && r.CellType != CellType.Info);
        Assert.Equal(suitIndex, ((SegmentedSettingItem)Row(SettingItemType.NumberOfSuits)).index);
        Assert.Equal(animationIndex, ((SegmentedSettingItem)Row(SettingItemType.Animations)).index);
        Assert.Equal(rightHandChecked, ((ToggleSettingItem)Row(SettingItemType.RightHand)).Checked);
        Assert.Equal(scoreboardChecked, ((ToggleSettingItem)Row(SettingItemType.ShowScoreboard)).Checked);
        Assert.Equal(volumeIcon, Row(SettingItemType.Sound).Icon!.Name);
        var suitCell = (SegmentedCellView)CellOf(f, SettingItemType.NumberOfSuits, CellType.Segmented);
        // The checks above read the row data; from here on the live cells must agree with it.
        Assert.Equal(suitIndex, suitCell.SelectedIndex);
        Assert.Equal(rightHandChecked ? 1f : 0f, ((ToggleCellView)CellOf(f, SettingItemType.RightHand, CellType.Toggle)).Slider!.Value);
    }

    /// <summary>
    /// Saving comes before broadcasting: a listener that reads the file must find the value it is
    /// being told about.
    /// </summary>
    [Fact]
    public void EachOfTheThreeSuitWritesIsOnDiskWhenItIsBroadcast()
    {
        using var f = new ScreensFixture();
        string file = Path.Combine(f.Host.DataPath, "preferences.json");
        var onDisk = new List<string>();
        // Each broadcast opens a new store on the same file, so a value held only in the game's
        // memory would not pass as saved.
        TessarineMessenger.AddListener<Setting, bool>(TessarineMessengerEvents.SettingUpdated, (_, _) =>
            onDisk.Add(new Brisle.Platform.Storage.PreferenceStore(file, new Brisle.Platform.Engine.AppLog()).GetString(TessarinePreferenceKeys.Settings, "")));
        var cell = (SegmentedCellView)CellOf(f, SettingItemType.NumberOfSuits, CellType.Segmented);
        cell.RightButton!.Click();
        // The first two writes turn off suits that are off already, so the text changes only with
        // the third.
        Assert.Equal(new[] { "00000001", "00000001", "00100001" }, onDisk);
        cell.MiddleButton!.Click();
        // Going from four suits to two passes through "01100001", where both are on: TwoSuits is
        // written before FourSuits is cleared. A listener can see this state between the writes.
        Assert.Equal(new[] { "00000001", "00000001", "00100001", "00100001", "01100001", "01000001" }, onDisk);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANewLoginRebuildsTheRowsWhereTheListWasScrolled(bool login)
    {
        // The tablet's list is taller than its screen.
        using var f = new ScreensFixture(profile: Brisle.Platform.Android.DeviceProfile.Tablet);
        ScrollerController list = f.Screens.SettingsList;
        UiScrollView scroll = list.List!.ScrollView!;
        scroll.VerticalNormalizedPosition = 0.3f;
        f.Frame();
        // Kept to compare by reference: a rebuild makes new items even where their content is the
        // same.
        SettingItem before = list.Items[0];
        if (login) TessarineMessenger.Broadcast(TessarineMessengerEvents.LoginCompleted);
        else list.OnCustomizationNewAmountDidChange();
        Assert.NotSame(before, list.Items[0]);
        // The rebuild must not send the player back to the top of the list.
        Assert.Equal(0.3f, scroll.VerticalNormalizedPosition, 3);
        // Each live cell has to hold the new item of its index; one still bound to an old item
        // would show and change stale data.
        Assert.All(list.List.ActiveCells, c => Assert.Same(list.Items[c.DataIndex], ((ActionCellView)c).Item));
    }

    [Fact]
    public void TheScreenSlidesInEasingOutAndOutEasingInEachInAThirdOfASecond()
    {
        using var f = new ScreensFixture();
        SettingsCanvas settings = f.Screens.Settings;
        float width = settings.CanvasRect!.Width;
        List<string> heard = f.Hear(TessarineMessengerEvents.SettingsOpen, TessarineMessengerEvents.SettingsClose,
            TessarineMessengerEvents.ShouldHideBannerAd, TessarineMessengerEvents.ShouldShowBannerAd);
        // The stopwatch messages carry a blocker argument, which Hear's listeners do not take.
        // They go into the same list, so the order across all messages can be compared.
        foreach (string blocker in new[] { TessarineMessengerEvents.StopwatchAddBlocker, TessarineMessengerEvents.StopwatchRemoveBlocker })
            TessarineMessenger.AddListener<TessarineStopwatch.StopwatchBlocker>(blocker, _ => heard.Add(blocker));

        f.Screens.Actions.OpenSettings();
        // The screen's own steps run inside "SettingsOpen"; the toolbar action then hides the banner too.
        Assert.Equal(new[]
        {
            TessarineMessengerEvents.StopwatchAddBlocker, TessarineMessengerEvents.ShouldHideBannerAd,
            TessarineMessengerEvents.SettingsOpen, TessarineMessengerEvents.ShouldHideBannerAd,
        }, heard);
        f.Seconds(0.15f);
        // Half the time, three quarters of the way (quadratic ease-out).
        Assert.Equal(width * 0.25f, settings._content!.AnchoredX, width * 0.03f);
        // 0.35 s have now passed in all, which is beyond the end of the slide, so the position is
        // exactly 0.
        f.Seconds(0.2f);
        Assert.Equal(0f, settings._content.AnchoredX);

        // Emptied so that the closing messages are compared alone.
        heard.Clear();
        f.Screens.Actions.CloseSettings();
        // Here the screen's own steps come before "SettingsClose", and the banner is asked back
        // once, while opening hid it twice.
        Assert.Equal(new[] { TessarineMessengerEvents.StopwatchRemoveBlocker, TessarineMessengerEvents.ShouldShowBannerAd, TessarineMessengerEvents.SettingsClose }, heard);
        f.Seconds(0.15f);
        // Half the time, a quarter of the way (quadratic ease-in).
        Assert.Equal(width * 0.25f, settings._content.AnchoredX, width * 0.03f);
        f.Seconds(0.2f);
        Assert.Equal(width, settings._content.AnchoredX, 2);
    }

    [Theory]
    // Start x as a share of the width, start y in pixels from the top: the left fifth, below the top band.
    [InlineData(0.1f, 400f, true)]
    [InlineData(0.19f, 60f, true)]
    [InlineData(0.25f, 400f, false)]
    [InlineData(0.1f, 30f, false)]
    public void ASwipeFromTheLeftFifthBelowTheTopBandCloses(float xShare, float yFromTop, bool closes)
    {
        // The notch profile has a 54-pixel top inset.
        using var f = new ScreensFixture(profile: Brisle.Platform.Android.DeviceProfile.Notch);
        var kit = f.Scene.FindComponent<Brisle.Utilities.BackButton.TouchKitLite>()!;
        var frame = new List<Brisle.Platform.Input.RawTouch>();
        // The recognizer reads this list on each frame in place of real touches, so the loop below
        // changes the same list instead of making a new one.
        kit.TouchSource = () => frame;
        f.Screens.Actions.OpenSettings();
        // Lets the slide end first, so that the swipe meets an open screen at rest.
        f.Settle();
        var phone = Brisle.Platform.Android.SimulatedPhone.Current;
        // Touch y counts from the bottom, so a distance from the top is taken off the screen
        // height.
        var start = new System.Numerics.Vector2(xShare * phone.ScreenWidth, phone.ScreenHeight - yFromTop);
        // One touch down and eight moves of 40 pixels, one per frame: 320 pixels to the right in
        // all.
        for (int i = 0; i <= 8; i++)
        {
            System.Numerics.Vector2 at = start + new System.Numerics.Vector2(i * 40f, 0);
            frame.Clear();
            // The first touch has no movement yet, and each later one reports the 40 pixels since
            // the frame before.
            frame.Add(new Brisle.Platform.Input.RawTouch(0, at, i == 0 ? default : new System.Numerics.Vector2(40f, 0), 1f / 60f, 1,
                i == 0 ? Brisle.Platform.Input.TouchPhase.Began : Brisle.Platform.Input.TouchPhase.Moved));
            f.Frame();
        }
        frame.Clear();
        // No frame follows the last move, so the screen must close while the finger is still down.
        // A start 60 pixels from the top lies below the 54-pixel inset and closes; one at 30 does
        // not.
        Assert.Equal(!closes, f.Screens.Settings.IsOpen);
    }

    [Fact]
    public void TheBackKeyClosesTheOpenScreenAndThenReachesTheGame()
    {
        using var f = new ScreensFixture();
        f.Screens.Actions.OpenSettings();
        f.Settle();
        f.PressBack();
        Assert.False(f.Screens.Settings.IsOpen);
        // The first press is used up by the open screen.
        Assert.False(Brisle.Platform.Engine.AppFacts.Of(f.Host).QuitRequested);
        // With the settings closed their handler is gone, so the second press reaches the game and
        // asks to quit.
        f.PressBack();
        Assert.True(Brisle.Platform.Engine.AppFacts.Of(f.Host).QuitRequested);
    }

    [Fact]
    public void EmptyRowsShowTheListBackgroundWhateverTheirCellShowedBefore()
    {
        using var f = new ScreensFixture(profile: Brisle.Platform.Android.DeviceProfile.Tablet);
        ScrollerController list = f.Screens.SettingsList;
        UiScrollView scroll = list.List!.ScrollView!;
        // Goes to the end and back twice, so that the cells seen afterwards have shown other rows
        // before and could carry over their background.
        for (int i = 0; i < 2; i++)
        {
            scroll.VerticalNormalizedPosition = 0f;
            f.Frame();
            scroll.VerticalNormalizedPosition = 1f;
            f.Frame();
        }
        scroll.VerticalNormalizedPosition = 0f;
        f.Frame();
        // Only empty and action rows are compared, since the rule below speaks of these two kinds.
        var shown = list.List.ActiveCells.OfType<ActionCellView>().Where(c => c.Item!.CellType is CellType.None or CellType.Action).ToList();
        // Makes sure that an empty row is really in view; otherwise the next check could pass
        // without having tested one.
        Assert.Contains(shown, c => c.Item!.CellType == CellType.None);
        // An action row has its background on and an empty row has it off, so each reuse must set
        // it both ways.
        Assert.All(shown, c => Assert.Equal(c.Item!.CellType == CellType.Action, c.Background!.Enabled));
    }
}
