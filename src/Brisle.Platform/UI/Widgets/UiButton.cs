using Brisle.Platform.Engine;

namespace Brisle.Platform.UI.Widgets;

/// <summary>
/// A tappable control: a tap on a graphic of its object (or below it) runs the click listeners while
/// the button is interactable. A non-interactable button is drawn dimmed and still blocks the world.
/// </summary>
public sealed class UiButton : Component, ITapHandler
{
    [Wired] private bool interactable = true;

    public UiEvent OnClick { get; } = new();

    /// <summary>The graphic that dims while the button is not interactable.</summary>
    [field: Wired] public Graphic? TargetGraphic { get; set; }

    [field: Wired] public float DisabledAlpha { get; set; } = 0.5f;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (TargetGraphic != null) TargetGraphic.Alpha = value ? 1f : DisabledAlpha;
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && CanvasSystem.IsInteractableInHierarchy(this);

    protected internal override void OnCreated() => TargetGraphic ??= GetComponent<Graphic>();

    public void OnTap(PointerData pointer)
    {
        if (!IsInteractable) return;
        OnClick.Invoke(Scene.Contain);
    }

    /// <summary>Runs the click listeners as a tap would.</summary>
    public void Click() => OnTap(new PointerData());
}
