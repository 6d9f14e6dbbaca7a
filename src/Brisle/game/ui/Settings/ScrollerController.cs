/*
 * Turns the current settings into a flat list of rows and serves them to the recycling list by
 * index. BuildRows reads the settings, RowHeight and GetCellView answer the list's questions about
 * a row, and the cells call back into OnToggle, OnSegment or OnTap. The toggle, segment and sound
 * handlers write to SettingsManager, while the other taps only raise events for listeners. Rows
 * are snapshots, so after a change made elsewhere ReloadSettings must run before the list shows
 * it.
 */
using Brisle.Board.Engine;
using Brisle.Build;
using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.Utilities;
using Brisle.Utilities.Logging;

namespace Brisle.UI.Settings;

/// <summary>
/// The settings list's rows and their handlers, as the data source of the recycling list view: it says how
/// many rows there are, how tall each is and fills a (possibly reused) cell for each row in view.
/// </summary>
public sealed class ScrollerController : Component, IRecyclingListSource
{
    /// <summary>
    /// Only the presence of this preference matters here; LoadSettings never reads its value.
    /// </summary>
    public const string AssetServerEndpointAddressKey = "AssetServerEndpointAddress";

    public RecyclingListView? List { get; set; }
    /// <summary>
    /// Templates are checked when a row of their kind is first asked for, so an unset one goes
    /// unnoticed until such a row comes into view.
    /// </summary>
    public ToggleCellView? ToggleCellTemplate { get; set; }
    public SegmentedCellView? SegmentedCellTemplate { get; set; }
    public HeaderCellView? HeaderCellTemplate { get; set; }
    public ActionCellView? ActionCellTemplate { get; set; }
    public SeparatorCellView? SeparatorCellTemplate { get; set; }
    public InfoCellView? InfoCellTemplate { get; set; }

    public UiSprite? ScoreSprite { get; set; }
    public UiSprite? ShareSprite { get; set; }
    public UiSprite? StatsSprite { get; set; }
    public UiSprite? VolumeOnSprite { get; set; }
    public UiSprite? VolumeOffSprite { get; set; }
    public UiSprite? FeedbackSprite { get; set; }
    public UiSprite? InfoSprite { get; set; }

    public UiEvent OnDeckEvent { get; } = new();
    public UiEvent OnBackgroundEvent { get; } = new();
    public UiEvent OnScoreEvent { get; } = new();
    public UiEvent OnStatsEvent { get; } = new();
    public UiEvent OnFeedbackEvent { get; } = new();
    public UiEvent OnShareEvent { get; } = new();
    public UiEvent OnLegalEvent { get; } = new();

    /// <summary>
    /// Replaced as a whole by LoadSettings. The list's callbacks index into it, so its length and
    /// order must match what the list last loaded.
    /// </summary>
    private List<SettingItem> _settingItems = new();
    private readonly BusSubscriptions _bus = new();

    /// <summary>
    /// Hands out the current list object; a reference kept across a reload still points at the old
    /// rows.
    /// </summary>
    public IReadOnlyList<SettingItem> Items => _settingItems;

    protected override void OnStart()
    {
        // The rows must exist before the list gets its source, because ReloadData asks for counts,
        // sizes and cells from them.
        LoadSettings();
        if (List != null)
        {
            List.Source = this;
            List.ReloadData(0f);
        }
        // The player ID row is read when the rows are built, so a completed login needs a rebuild
        // to show the new ID.
        _bus.Add(TessarineMessengerEvents.LoginCompleted, ReloadSettings);
    }

    /// <summary>
    /// Ends the login subscription, so the messenger does not call into a destroyed component.
    /// </summary>
    protected override void OnDestroyed() => _bus.RemoveAll();

    /// <summary>Rebuilds the rows and the list, keeping the scroll position.</summary>
    public void ReloadSettings()
    {
        LoadSettings();
        if (List == null) return;
        // The scroll view measures from the opposite end to ReloadData: a position of 0.75 becomes
        // 0.25. Without a scroll view the fallback of 1 gives 0, the same start as the first load.
        float position = List.ScrollView?.VerticalNormalizedPosition ?? 1f;
        List.ReloadData(1f - position);
    }

    /// <summary>
    /// Swaps the rows without telling the list; when a list is attached, use ReloadSettings so that
    /// both stay in step.
    /// </summary>
    public void LoadSettings() => _settingItems = BuildRows(Scene.Host.Preferences.HasKey(AssetServerEndpointAddressKey));

    /// <summary>The rows in list order, from the current settings.</summary>
    public List<SettingItem> BuildRows(bool withAssetServerRows)
    {
        Localization texts = Localization.Current;
        SettingsManager settings = SettingsManager.Instance;
        // The two toggles show the opposite of what is stored: LeftHand = false gives a checked
        // RightHand row, and HideScoreboard = false a checked scoreboard row. OnToggle applies the
        // same inversion when it writes.
        var rows = new List<SettingItem>
        {
            new() { CellType = CellType.Header, Title = texts.Get("Features") },
            new SegmentedSettingItem
            {
                CellType = CellType.Segmented, ItemType = SettingItemType.NumberOfSuits, Title = texts.Get("NumberOfSuits"),
                index = SettingNumberOfSuitsHelper.Instance.GetSuitCountSettingIndex(),
            },
            Separator(),
            new ToggleSettingItem
            {
                CellType = CellType.Toggle, ItemType = SettingItemType.RightHand, Title = texts.Get("RightHand"),
                Checked = !settings.GetSetting(Setting.LeftHand),
            },
            Separator(),
            new ToggleSettingItem
            {
                CellType = CellType.Toggle, ItemType = SettingItemType.ShowScoreboard, Title = texts.Get("TimeScoreMove"),
                Checked = !settings.GetSetting(Setting.HideScoreboard),
            },
            Separator(),
            new SegmentedSettingItem
            {
                CellType = CellType.Segmented, ItemType = SettingItemType.Animations, Title = texts.Get("Animations"),
                index = SettingAnimationHelper.Instance.GetAnimationSettingIndex(),
            },
        };
        if (withAssetServerRows)
        {
            rows.Add(Separator());
            rows.Add(Separator());
        }
        // Indexes from here on depend on the flag: the Sound row is at 9 without the extra rows
        // and at 11 with them. Look rows up by type rather than by a fixed index.
        rows.Add(new SettingItem { CellType = CellType.Header, Title = texts.Get("GameSettings") });
        rows.Add(new SettingItem
        {
            CellType = CellType.Action, ItemType = SettingItemType.Sound, Title = texts.Get("Volume"),
            Icon = settings.GetSetting(Setting.VolumeOn) ? VolumeOnSprite : VolumeOffSprite,
        });
        rows.Add(Separator());
        rows.Add(new SettingItem { CellType = CellType.Action, ItemType = SettingItemType.Feedback, Title = texts.Get("Feedback"), Icon = FeedbackSprite });
        rows.Add(Separator());
        rows.Add(new SettingItem { CellType = CellType.Action, ItemType = SettingItemType.Share, Title = texts.Get("ShareApp"), Icon = ShareSprite });
        rows.Add(new SettingItem { CellType = CellType.Header, Title = texts.Get("Information") });
        rows.Add(new SettingItem { CellType = CellType.Action, ItemType = SettingItemType.Legal, Title = texts.Get("Legal"), Icon = InfoSprite });
        // A None row is blank space: it has no title, takes the default height of 50 and does not
        // react to taps.
        rows.Add(new SettingItem { CellType = CellType.None });
        rows.Add(new SettingItem { CellType = CellType.Info, Title = VersionText() });
        // Before an identity manager or player ID exists the row stays in place with an empty
        // title, so the row count does not change at login.
        rows.Add(new SettingItem { CellType = CellType.Info, Title = IdentityManager.MainManager?.PlayerId ?? string.Empty });
        rows.Add(new SettingItem { CellType = CellType.None });
        return rows;
    }

    /// <summary>
    /// Makes a new object each time, because rows are mutable and should not be shared between
    /// positions.
    /// </summary>
    private static SettingItem Separator() => new() { CellType = CellType.Separator };

    /// <summary>
    /// Version 1.2 with build number 34 gives "v1.2 (34)".
    /// </summary>
    public static string VersionText() => "v" + BuildInfo.Version + " (" + BuildInfo.BuildNumber + ")";

    /// <summary>
    /// The fallback of 50 is what None rows use. The opening header, suit row and separator
    /// together take 70 + 115 + 5 = 190.
    /// </summary>
    public static float RowHeight(CellType kind) => kind switch
    {
        CellType.Header => 70f,
        CellType.Toggle => 115f,
        CellType.Segmented => 115f,
        CellType.Separator => 5f,
        CellType.Action => 115f,
        CellType.Info => 40f,
        _ => 50f,
    };

    public int GetNumberOfCells(RecyclingListView list) => _settingItems.Count;

    /// <summary>
    /// Must agree with the cell GetCellView returns for the same index; both read the kind from the
    /// same row.
    /// </summary>
    public float GetCellViewSize(RecyclingListView list, int dataIndex) => RowHeight(_settingItems[dataIndex].CellType);

    /// <summary>
    /// The cell may have shown another row before, so each branch refills it and sets or clears its
    /// handler. Leaving either out would let the previous row's text or action show through.
    /// </summary>
    public ListCell GetCellView(RecyclingListView list, int dataIndex, int cellIndex)
    {
        SettingItem row = _settingItems[dataIndex];
        switch (row.CellType)
        {
            case CellType.Toggle:
            {
                var cell = (ToggleCellView)list.GetCellView(Require(ToggleCellTemplate));
                cell.UpdateCell(row);
                cell.ToggleAction = OnToggle;
                return cell;
            }
            case CellType.Segmented:
            {
                var cell = (SegmentedCellView)list.GetCellView(Require(SegmentedCellTemplate));
                cell.UpdateCell(row);
                cell.SegmentedAction = OnSegment;
                return cell;
            }
            case CellType.Action:
            {
                var cell = (ActionCellView)list.GetCellView(Require(ActionCellTemplate));
                cell.UpdateCell(row);
                // The closure ties the tap to this row and this cell; refilling the cell replaces
                // it, so a tap acts on the row now shown.
                cell.TapAction = () => OnTap(row, cell);
                return cell;
            }
            case CellType.None:
            {
                // Blank rows borrow the action template, so a reused cell may come from a tappable
                // row.
                var cell = (ActionCellView)list.GetCellView(Require(ActionCellTemplate));
                cell.UpdateCell(row);
                // Drops a handler left by an earlier action row; otherwise tapping the blank space
                // would run it.
                cell.TapAction = null;
                return cell;
            }
            default:
            {
                // Kinds without a case of their own end here, and anything but Header or Separator
                // gets the info template.
                ActionCellView template = row.CellType switch
                {
                    CellType.Header => Require(HeaderCellTemplate),
                    CellType.Separator => Require(SeparatorCellTemplate),
                    _ => Require(InfoCellTemplate),
                };
                var cell = (ActionCellView)list.GetCellView(template);
                cell.UpdateCell(row);
                cell.TapAction = null;
                return cell;
            }
        }
    }

    /// <summary>The first row of the item type, or -1; rows that set nothing count as <c>NumberOfSuits</c>.</summary>
    public int GetItemIndexFromType(SettingItemType type) => _settingItems.FindIndex(r => r.ItemType == type);

    public static void UpdateCell(ActionCellView cell, SettingItem row) => cell.UpdateCell(row);

    public string CreateDeckNewAccessoryText() => "deck new";

    public string CreateBackgroundNewAccessoryText() => "create background";

    /// <summary>Rebuilds the rows where the list stands, as a new login does.</summary>
    public void OnCustomizationNewAmountDidChange() => ReloadSettings();

    /// <summary>
    /// The stored settings are the negatives of the rows, hence !on: switching the scoreboard on
    /// writes HideScoreboard = false. Other item types are ignored.
    /// </summary>
    public void OnToggle(ToggleSettingItem row, bool on)
    {
        SettingsManager settings = SettingsManager.Instance;
        switch (row.ItemType)
        {
            case SettingItemType.ShowScoreboard:
                Logger.Info("Time/Score/Move Toggle Tapped");
                WTrackEvents.SendScoreClicked(on);
                settings.UpdateSetting(Setting.HideScoreboard, !on);
                break;
            case SettingItemType.RightHand:
                Logger.Info("Right Hand Toggle Tapped");
                WTrackEvents.SendRightHandClicked(on);
                settings.UpdateSetting(Setting.LeftHand, !on);
                break;
        }
    }

    /// <summary>
    /// The cell has already stored the index in the row, so only the settings are written here.
    /// Analytics comes last, so that the speed is read after the updates.
    /// </summary>
    public void OnSegment(SegmentedSettingItem row, int i)
    {
        SettingsManager settings = SettingsManager.Instance;
        switch (row.ItemType)
        {
            case SettingItemType.NumberOfSuits:
                Logger.Info("Number of Suits Segment Value Changed: " + i);
                // Three separate updates, each stored and broadcast, in this order.
                settings.UpdateSetting(Setting.OneSuit, i == 0);
                // Each flag is compared with the index, so at most one ends up true: index 1 gives
                // false, true, false.
                settings.UpdateSetting(Setting.TwoSuits, i == 1);
                settings.UpdateSetting(Setting.FourSuits, i == 2);
                break;
            case SettingItemType.Animations:
                Logger.Info("Animations Segment Value Changed: " + i);
                // Two flags encode three speeds: index 0 sets only SlowAnimations, index 2 only
                // NoAnimations, and index 1 clears both, which means fast.
                settings.UpdateSetting(Setting.NoAnimations, i == 2);
                settings.UpdateSetting(Setting.SlowAnimations, i == 0);
                break;
            // Leaves before the analytics call, so an unrelated row type reports nothing.
            default:
                return;
        }
        // A change of the suit count is reported with the animation speed too.
        WTrackEvents.SendAnimationsClicked(SettingAnimationHelper.Instance.GetAnimationSettingString());
    }

    /// <summary>
    /// Only Sound changes a setting here; the other cases pass the tap to listeners, and types
    /// without a case do nothing.
    /// </summary>
    public void OnTap(SettingItem row, ActionCellView cell)
    {
        switch (row.ItemType)
        {
            case SettingItemType.Scoring: OnScoreEvent.Invoke(Scene.Contain); break;
            case SettingItemType.Statistics: OnStatsEvent.Invoke(Scene.Contain); break;
            case SettingItemType.Sound:
            {
                SettingsManager settings = SettingsManager.Instance;
                // The new value is the inverse of the stored one, not of the icon, so a stale icon
                // cannot make the tap write the wrong state.
                bool on = !settings.GetSetting(Setting.VolumeOn);
                WTrackEvents.SendSoundButtonClicked(on);
                settings.UpdateSetting(Setting.VolumeOn, on);
                // The row's icon is changed as well as the cell, because a cell filled later from
                // this row takes its icon from there.
                row.Icon = on ? VolumeOnSprite : VolumeOffSprite;
                cell.UpdateCell(row);
                break;
            }
            case SettingItemType.Feedback: OnFeedbackEvent.Invoke(Scene.Contain); break;
            case SettingItemType.Share: OnShareEvent.Invoke(Scene.Contain); break;
            case SettingItemType.Legal: OnLegalEvent.Invoke(Scene.Contain); break;
        }
    }

    /// <summary>
    /// Fails with a clear message instead of passing null to the list.
    /// </summary>
    private static T Require<T>(T? template) where T : class =>
        template ?? throw new InvalidOperationException("ScrollerController: a cell template is not set in the scene.");
}
