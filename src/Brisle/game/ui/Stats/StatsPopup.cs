/*
 * Shows one suit count's statistics as eight caption and value lines, and resets the statistics
 * after a confirmation. OnStart writes the captions and the first values; after that Refresh
 * rewrites the values when the popup is enabled, a suit is chosen or a reset is confirmed. Refresh
 * reads StatsKeeper.Instance for the suit count in _suitCount, so SelectSuit changes that field
 * before it refreshes. OnReset hides the base object while the question is open and shows it again
 * on either answer.
 */
using Brisle.Board.Engine;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;

namespace Brisle.UI;

/// <summary>
/// The statistics of one suit count at a time and the play time over all games, with a reset behind a
/// yes/no question. The chosen suit count is kept while the application runs.
/// </summary>
public sealed class StatsPopup : Component
{
    /// <summary>Caption keys of the eight lines, in order.</summary>
    public static readonly string[] CaptionKeys =
    {
        "GamesWon", "GamesPlayed", "BestScore", "LeastMoves", "BestTime", "CurrentWinningStreak", "LongestWinningStreak", "TotalTime",
    };

    public UiText? TitleText { get; set; }
    public UiText? OneSuitCaption { get; set; }
    public UiText? TwoSuitsCaption { get; set; }
    public UiText? FourSuitsCaption { get; set; }
    public UiText? ResetText { get; set; }
    public UiText? CloseText { get; set; }
    /// <summary>
    /// Slot i shows CaptionKeys[i], and slot i of _stats shows entry i of Values; only the index
    /// joins a caption to its number.
    /// </summary>
    public UiText?[] _keys { get; set; } = new UiText?[8];
    public UiText?[] _stats { get; set; } = new UiText?[8];
    public DialogBox? _areYouSurePopUp { get; set; }
    public SceneObject? _basePopUpObject { get; set; }

    /// <summary>
    /// One matches the segment that StatsSegment marks at its creation without calling SelectSuit.
    /// </summary>
    internal SuitCount _suitCount = SuitCount.One;

    public SuitCount SelectedSuitCount => _suitCount;

    protected override void OnStart()
    {
        Localization texts = Localization.Current;
        Set(TitleText, texts.Get("Stats"));
        Set(OneSuitCaption, texts.Get("1 Suit"));
        Set(TwoSuitsCaption, texts.Get("2 Suits"));
        Set(FourSuitsCaption, texts.Get("4 Suits"));
        Set(ResetText, texts.Get("Reset"));
        Set(CloseText, texts.Get("Done"));
        // Both lengths bound the loop, so an array with fewer than eight slots simply shows fewer
        // captions.
        for (int i = 0; i < CaptionKeys.Length && i < _keys.Length; i++) Set(_keys[i], texts.Get(CaptionKeys[i]));
        Refresh();
    }

    protected override void OnEnabled() => Refresh();

    /// <summary>The eight value texts of a suit count, in the order of <see cref="CaptionKeys"/>.</summary>
    public static string[] Values(StatsKeeper keeper, SuitCount suitCount)
    {
        // Seven values come from this record; the eighth, the total time, is asked of the keeper
        // separately.
        GameStats s = keeper.GetGameStats(suitCount);
        return new[]
        {
            ScreenTexts.Number(s.gamesWon),
            ScreenTexts.Number(s.gamesPlayed),
            ScreenTexts.Number(s.bestScore),
            ScreenTexts.Number(s.leastMoves),
            ScreenTexts.MinutesSeconds(s.bestTime),
            ScreenTexts.Number(s.currentWinningStreak),
            ScreenTexts.Number(s.longestWinningStreak),
            ScreenTexts.HoursMinutesSeconds(keeper.TotalTime(suitCount)),
        };
    }

    public void Refresh()
    {
        string[] values = Values(StatsKeeper.Instance, _suitCount);
        for (int i = 0; i < values.Length && i < _stats.Length; i++) Set(_stats[i], values[i]);
    }

    public void SelectSuit(SuitCount suitCount)
    {
        WTrackEvents.SendStatsMenuButtonClicked(suitCount);
        _suitCount = suitCount;
        Refresh();
    }

    public void OnReset()
    {
        _basePopUpObject?.SetActive(false);
        // Without a dialog nobody can confirm, so the base object is shown again and nothing is
        // reset.
        if (_areYouSurePopUp == null)
        {
            _basePopUpObject?.SetActive(true);
            return;
        }
        _areYouSurePopUp.Show(
            () =>
            {
                // The reset must come before Refresh, or the old values would stay on screen.
                StatsKeeper.Instance.Reset();
                Refresh();
                _basePopUpObject?.SetActive(true);
            },
            () => _basePopUpObject?.SetActive(true));
    }

    /// <summary>Closes the popup (its done button).</summary>
    public void Close() => Owner.SetActive(false);

    /// <summary>
    /// A text that is not assigned is skipped, so callers need no null checks.
    /// </summary>
    private static void Set(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
