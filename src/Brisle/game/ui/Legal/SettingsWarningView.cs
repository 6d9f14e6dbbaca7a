using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Utilities;

namespace Brisle.UI;

/// <summary>
/// The update badge on the toolbar's settings button: on when an optional terms update brings a version the
/// settings screen has not been opened for, off at the next opening of the settings screen.
/// </summary>
public sealed class SettingsWarningView : Component
{
    [Wired] public SceneObject? _accessoryView;

    internal bool _activated;
    internal int _tosVersion;
    internal int _ppVersion;
    private readonly BusSubscriptions _bus = new();

    public bool BadgeShown => _activated;

    protected override void OnCreated()
    {
        _accessoryView?.SetActive(false);
        _bus.Add<int, int>(TessarineMessengerEvents.TosPpOptionalRequired, OnOptionalRequired);
        _bus.Add(TessarineMessengerEvents.SettingsOpen, OnSettingsOpen);
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    private void OnOptionalRequired(int tosVersion, int ppVersion)
    {
        _tosVersion = tosVersion;
        _ppVersion = ppVersion;
        if (Stored(TessarinePreferenceKeys.TosPpOptionalSettingsTosClicked) >= tosVersion
            && Stored(TessarinePreferenceKeys.TosPpOptionalSettingsPpClicked) >= ppVersion) return;
        _accessoryView?.SetActive(true);
        _activated = true;
    }

    private void OnSettingsOpen()
    {
        if (!_activated) return;
        Scene.Host.Preferences.SetInt(TessarinePreferenceKeys.TosPpOptionalSettingsTosClicked, _tosVersion);
        Scene.Host.Preferences.SetInt(TessarinePreferenceKeys.TosPpOptionalSettingsPpClicked, _ppVersion);
        Scene.Host.Preferences.SaveQuietly();
        _accessoryView?.SetActive(false);
        _activated = false;
    }

    /// <summary>The badge's screen position (its pivot) as a local point of <paramref name="rect"/>.</summary>
    public Vector2 GetRelativeAnchoredPosition(UiRect rect)
    {
        UiRect? badge = _accessoryView?.GetComponent<UiRect>();
        return rect.WorldToLocal(badge?.Position ?? Vector2.Zero);
    }

    private int Stored(string key) => Scene.Host.Preferences.GetInt(key, 0);
}
