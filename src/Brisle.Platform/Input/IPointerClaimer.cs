namespace Brisle.Platform.Input;

/// <summary>
/// A layer that sees a touch before the world does (the canvases: a tap on a popup or toolbar never reaches
/// a card). A claimer that takes the press gets the rest of that touch; the world sees none of it.
/// </summary>
public interface IPointerClaimer
{
    /// <summary>Return true to take this touch. Called at press with the touch's data.</summary>
    bool TryClaimPress(PointerEventData data);
    /// <summary>The claimed touch moved (any movement, no threshold).</summary>
    void OnClaimedMove(PointerEventData data);
    /// <summary>The claimed touch ended.</summary>
    void OnClaimedRelease(PointerEventData data);
}
