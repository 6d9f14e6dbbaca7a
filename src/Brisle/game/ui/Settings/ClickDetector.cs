/*
 * Passes a tap to OnClick only while its hierarchy is interactable; a refused tap leaves just the
 * first of the two log lines.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.UI;

namespace Brisle.UI.Settings;

/// <summary>A tap area that runs one action.</summary>
public sealed class ClickDetector : Component, ITapHandler
{
    public Action? OnClick { get; set; }

    public void OnTap(PointerData pointer)
    {
        AppLog log = Scene.Host.Log;
        log.Log("OnPointerClick");
        if (!CanvasSystem.IsInteractableInHierarchy(this)) return;
        log.Log("OnPointerClickEvent");
        OnClick?.Invoke();
    }
}
