/*
 * Looks up the localized word for "Best" once at start and writes it to each of the three marker
 * labels that is set, skipping those that are null.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;

namespace Brisle.UI;

/// <summary>Labels the three record markers of the results.</summary>
public sealed class BestScoresPanel : Component
{
    public UiText? TimeIndicator { get; set; }
    public UiText? ScoreIndicator { get; set; }
    public UiText? MovesIndicator { get; set; }

    protected override void OnStart()
    {
        string best = Localization.Current.Get("Best");
        foreach (UiText? t in new[] { TimeIndicator, ScoreIndicator, MovesIndicator })
            if (t != null) t.Text = best;
    }
}
