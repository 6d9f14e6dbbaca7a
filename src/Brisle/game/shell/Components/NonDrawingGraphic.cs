using Brisle.Platform.UI;

namespace Brisle.UI.Components;

/// <summary>An invisible area that still catches taps: it takes part in hit tests and draws nothing.</summary>
public sealed class NonDrawingGraphic : Graphic
{
    protected override void Emit(CanvasDrawList list, in DrawState state) { }
}
