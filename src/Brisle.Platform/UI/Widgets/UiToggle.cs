/*
 * Holds a boolean that a tap inverts through IsOn, whose setter stores it and updates the check
 * graphic by way of SetIsOnWithoutNotify before telling listeners.
 */
using Brisle.Platform.Engine;

namespace Brisle.Platform.UI.Widgets;

/// <summary>An on/off control: a tap flips it; the check graphic is shown while it is on.</summary>
public sealed class UiToggle : Component, ITapHandler
{
    [Wired] private bool isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();
    [field: Wired] public Graphic? CheckGraphic { get; set; }
    [field: Wired] public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Assigning the current state does nothing, so a listener that writes the same value
            // back does not set off another event.
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value, Scene.Contain);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (CheckGraphic != null) CheckGraphic.Enabled = value;
    }

    public void OnTap(PointerData pointer)
    {
        if (!Interactable || !CanvasSystem.IsInteractableInHierarchy(this)) return;
        IsOn = !isOn;
    }
}
