using Brisle.Platform.Engine;
using Brisle.Platform.UI;

namespace Brisle.UI.SafeArea;

/// <summary>Makes the bottom toolbar taller by the bottom inset.</summary>
public sealed class SafeAreaToolbar : Component
{
    private UiRect? _rect;
    private float _initialHeight;

    public float InitialHeight => _initialHeight;

    protected override void OnCreated()
    {
        _rect = GetComponent<UiRect>();
        _initialHeight = _rect?.Height ?? 0;
    }

    /// <summary>
    /// Height = initial height + the inset. The inset is in pixels and is added to canvas units as it is,
    /// without dividing by the scale: the toolbar's layout was tuned against that.
    /// </summary>
    public void UpdateForSafeArea(float safeAreaHeight)
    {
        _rect?.SetSize(Axis.Vertical, _initialHeight + safeAreaHeight);
    }
}
