/*
 * Places a copy of the wired template under _rect and then broadcasts ShouldHideBannerAd;
 * TosPpManager calls it when a mandatory change of terms awaits acceptance.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Utilities;

namespace Brisle.Operations;

/// <summary>Shows the mandatory terms popup from its template on the popup canvas.</summary>
public sealed class TosPpCoordinator : Component
{
    [Wired] public SceneObject? _tosPpTemplate;
    [Wired] public UiRect? _rect;

    public static TosPpCoordinator? MainCoordinator => TaggedComponent<TosPpCoordinator>.Find(OperationServices.MainOperationsTag);

    public void ShowLegalPopup()
    {
        // With either one unset the method ends here, so the banner broadcast is skipped as well.
        if (_tosPpTemplate == null || _rect == null)
        {
            Scene.Host.Log.Error("The mandatory terms popup cannot be shown: its template or parent is not set.");
            return;
        }
        Scene.Instantiate(_tosPpTemplate, _rect.Transform);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ShouldHideBannerAd);
    }
}
