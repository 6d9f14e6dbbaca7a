/*
 * Keeps one number between 0 and 1 and mirrors it in the anchors of two optional rectangles.
 * Press, drag start and drag all go through SetFromPointer, which converts the pointer's x to a
 * fraction and assigns Value; that setter clamps, redraws and then notifies listeners.
 */
using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.UI.Widgets;

/// <summary>
/// A value from 0 to 1 shown by a fill rectangle (its right anchor follows the value) and a handle (its
/// horizontal anchors follow it). Pressing or dragging across the slider sets the value from the pointer.
/// </summary>
public sealed class UiSlider : Component, IPressHandler, IDragHandler
{
    [Wired] private float value;

    public UiEvent<float> OnValueChanged { get; } = new();
    [field: Wired] public UiRect? FillRect { get; set; }
    [field: Wired] public UiRect? HandleRect { get; set; }
    [field: Wired] public bool Interactable { get; set; } = true;

    public float Value
    {
        get => value;
        set
        {
            // Here value is the incoming number and this.value the stored one. NaN becomes 0, as
            // clamping would let it through.
            float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            // An unchanged value still refreshes the rectangles but raises no event.
            if (v == this.value) { UpdateVisuals(); return; }
            this.value = v;
            UpdateVisuals();
            OnValueChanged.Invoke(v, Scene.Contain);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        value = Math.Clamp(v, 0f, 1f);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (FillRect != null)
        {
            FillRect.AnchorMin = FillRect.AnchorMin with { X = 0 };
            FillRect.AnchorMax = FillRect.AnchorMax with { X = value };
        }
        if (HandleRect != null)
        {
            // Equal left and right anchors move the handle without stretching it.
            HandleRect.AnchorMin = HandleRect.AnchorMin with { X = value };
            HandleRect.AnchorMax = HandleRect.AnchorMax with { X = value };
        }
    }

    protected internal override void OnCreated() => UpdateVisuals();

    private void SetFromPointer(Vector2 screenPoint)
    {
        if (!Interactable || !CanvasSystem.IsInteractableInHierarchy(this)) return;
        UiRect rect = GetComponent<UiRect>()!;
        Box box = rect.WorldBox;
        // A box without width would make the division below meaningless.
        if (box.Width <= 0) return;
        // With the box at 100 and 200 wide, a pointer at 150 gives 0.25; beyond the edges the
        // setter clamps.
        Value = (screenPoint.X - box.X) / box.Width;
    }

    public void OnPress(PointerData pointer) => SetFromPointer(pointer.Position);
    public void OnBeginDrag(PointerData pointer) => SetFromPointer(pointer.Position);
    public void OnDrag(PointerData pointer) => SetFromPointer(pointer.Position);
    public void OnEndDrag(PointerData pointer) { }
}
