using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.Utilities;

namespace Brisle.UI.Settings;

/// <summary>
/// A settings cell: title, optional icon, and for the legal row the update badge. The recycling list hands
/// the same cell to other rows, so the badge's bus listeners are held by the cell and all removed when it
/// shows another row, goes back to the pool or is destroyed; showing the legal row again never adds twice.
/// </summary>
public class ActionCellView : ListCell
{
    [field: Wired] public UiText? TitleText { get; set; }
    [field: Wired] public UiImage? Icon { get; set; }
    [field: Wired] public UiImage? Background { get; set; }
    [field: Wired] public SceneObject? _accessory { get; set; }
    [field: Wired] public UiButton? CellButton { get; set; }
    public Action? TapAction { get; set; }

    internal bool _activated;
    internal int _tosVersion;
    internal int _ppVersion;
    private readonly BusSubscriptions _bus = new();

    public SettingItem? Item { get; private set; }

    /// <summary>Bus listeners the cell holds right now (for the legal row's badge).</summary>
    public int Subscriptions => _bus.Count;

    public bool BadgeShown => _activated;

    public UiRect BackgroundRect => Background?.Rect ?? Rect;

    public UiButton? Button => CellButton;

    protected override void OnCreated() => CellButton?.OnClick.AddListener(OnTapped);

    public void OnTapped() => TapAction?.Invoke();

    public virtual void UpdateCell(SettingItem row)
    {
        Item = row;
        if (TitleText != null) TitleText.Text = row.Title;
        // An empty row is a spacer: it shows the list's own background, not a blank cell face.
        if (Background != null) Background.Enabled = row.CellType != CellType.None;
        if (Icon != null)
        {
            Icon.Sprite = row.Icon;
            Icon.Owner.SetActive(row.Icon != null);
            if (row.Icon != null) Icon.SetOwnSize();
        }
        if (row.CellType == CellType.Action && row.ItemType == SettingItemType.Legal)
        {
            _bus.Add<int, int>(TessarineMessengerEvents.TosPpOptionalRequired, OnOptionalRequired);
            CheckBadge();
        }
        else
        {
            HideBadge();
            _bus.RemoveAll();
        }
    }

    public override void OnRecycled()
    {
        HideBadge();
        _bus.RemoveAll();
        TapAction = null;
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    private void OnOptionalRequired(int tosVersion, int ppVersion)
    {
        _tosVersion = tosVersion;
        _ppVersion = ppVersion;
        CheckBadge();
    }

    // Only while the optional terms update is active in this process, against the versions it brought.
    private void CheckBadge()
    {
        // No service stack, no update: the optional process starts with the stack's experiments answer.
        TosPpManager? manager = OperationServices.Existing(Scene.Host)?.TosPpManager;
        if (manager is not { ActivatedOptionalProcess: true }) return;
        _tosVersion = manager.ExperimentTosVersion;
        _ppVersion = manager.ExperimentPpVersion;
        if (Acknowledged(TessarinePreferenceKeys.TosPpOptionalTosClicked) >= _tosVersion
            && Acknowledged(TessarinePreferenceKeys.TosPpOptionalPpClicked) >= _ppVersion) return;
        _activated = true;
        _accessory?.SetActive(true);
        _bus.Add(TessarineMessengerEvents.TosPpOptionalTosClicked, OnDocumentOpened);
        _bus.Add(TessarineMessengerEvents.TosPpOptionalPpClicked, OnDocumentOpened);
    }

    private void OnDocumentOpened()
    {
        if (Acknowledged(TessarinePreferenceKeys.TosPpOptionalTosClicked) < _tosVersion
            || Acknowledged(TessarinePreferenceKeys.TosPpOptionalPpClicked) < _ppVersion) return;
        HideBadge();
        _bus.Remove(TessarineMessengerEvents.TosPpOptionalTosClicked);
        _bus.Remove(TessarineMessengerEvents.TosPpOptionalPpClicked);
    }

    private void HideBadge()
    {
        _activated = false;
        _accessory?.SetActive(false);
    }

    private int Acknowledged(string key) => Scene.Host.Preferences.GetInt(key, 0);

    /// <summary>The localized text of a key, for cells that label their own parts.</summary>
    protected static string Text(string key) => Localization.Current.Get(key);
}
