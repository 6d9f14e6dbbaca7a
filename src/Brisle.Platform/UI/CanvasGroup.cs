using Brisle.Platform.Engine;
using Brisle.Platform.Tween;

namespace Brisle.Platform.UI;

/// <summary>Fades and gates everything below its object: opacity multiplies down the hierarchy.</summary>
public sealed class CanvasGroup : Component, IOpacityTarget
{
    [Wired] private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    float IOpacityTarget.Opacity { get => Alpha; set => Alpha = value; }
    /// <summary>False: buttons and fields below take no taps (they still block the world).</summary>
    [field: Wired] public bool Interactable { get; set; } = true;
    /// <summary>False: nothing below takes part in hit tests.</summary>
    [field: Wired] public bool BlocksHits { get; set; } = true;
}
