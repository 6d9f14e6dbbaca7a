/*
 * Writes the running game's figures into three labels, once at start and again at each score
 * message on the bus. A setting message makes it read the hide setting again and scale itself to
 * zero or to full size. Both subscriptions are made on creation and last until the component is
 * destroyed.
 */
using System.Numerics;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Utilities;

using BoardController = Brisle.Board.Board;

namespace Brisle.UI;

/// <summary>The running game's time, score and moves; collapsed to nothing while the scoreboard setting hides it.</summary>
public sealed class Scoreboard : Component
{
    public UiText? TimeText { get; set; }
    public UiText? ScoreText { get; set; }
    public UiText? MoveText { get; set; }

    private readonly BusSubscriptions _bus = new();

    protected override void OnCreated()
    {
        ApplyVisibility();
        _bus.Add<Setting, bool>(TessarineMessengerEvents.SettingUpdated, OnSettingUpdated);
        _bus.Add(TessarineMessengerEvents.ScoreUpdated, Refresh);
    }

    protected override void OnStart() => Refresh();

    protected override void OnDestroyed() => _bus.RemoveAll();

    private void OnSettingUpdated(Setting setting, bool value)
    {
        // Other settings are ignored. The message's value is not used either, since
        // ApplyVisibility reads the setting itself and so also serves OnCreated.
        if (setting == Setting.HideScoreboard) ApplyVisibility();
    }

    private void ApplyVisibility()
    {
        bool hidden = SettingsManager.Instance.GetSetting(Setting.HideScoreboard);
        // Scaling to zero leaves the object active, so Refresh goes on updating the texts while
        // they are hidden and they are current when shown again.
        Transform.LocalScale = hidden ? Vector3.Zero : Vector3.One;
    }

    public void Refresh()
    {
        GameEngine? engine = BoardController.MainBoard?.GameEngine;
        // With no main board or engine there is no score to read, and the labels keep their last
        // text.
        if (engine == null) return;
        CurrentGameScore score = engine.GetCurrentGameScore();
        Localization texts = Localization.Current;
        if (TimeText != null) TimeText.Text = texts.Get("Time") + ": " + ScreenTexts.MinutesSeconds(score.Duration);
        if (ScoreText != null) ScoreText.Text = texts.Get("Score") + ": " + ScreenTexts.Number(score.Score);
        if (MoveText != null) MoveText.Text = texts.Get("Moves") + ": " + ScreenTexts.Number(score.MoveCount);
    }
}
