/*
 * Reports a tap on its button to analytics with the game and location strings, then opens the
 * link.
 */
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI.Widgets;

namespace Brisle.UI;

/// <summary>A button that opens another product's store page.</summary>
public sealed class CrossPromoItem : Component
{
    public string game = string.Empty;
    public string location = string.Empty;

    public UiButton? Button { get; set; }
    public string Link { get; set; } = string.Empty;

    /// <summary>
    /// The listener is added only here, so Button must be set before creation.
    /// </summary>
    protected override void OnCreated() => Button?.OnClick.AddListener(OpenLink);

    public void OpenLink()
    {
        WTrackEvents.SendCrossPromoClicked(game, location);
        LinkOpener.Of(Scene.Host).Open(Link);
    }
}
