using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Utilities;

namespace Brisle.UI.SafeArea;

/// <summary>
/// Scales a screen canvas from a 750 x 1334 reference layout: the screen's short side over 750, kept
/// between 0.7 (text stays readable on small phones) and 1.8 (it does not balloon on tablets).
/// </summary>
public sealed class SafeAreaCanvas : Component
{
    private const float ReferenceShortSide = 750f;
    private const float MinScale = 0.7f;
    private const float MaxScale = 1.8f;

    private UiRect? _rect;
    private CanvasScaler? _scaler;
    private Vector2 _portraitReferenceResolution;
    private Vector2 _lanscapeReferenceResolution;

    public Vector2 PortraitReferenceResolution => _portraitReferenceResolution;
    public Vector2 LandscapeReferenceResolution => _lanscapeReferenceResolution;

    protected override void OnCreated()
    {
        _rect = GetComponent<UiRect>();
        _scaler = GetComponent<CanvasScaler>();
        _portraitReferenceResolution = new Vector2(750, 1334);
        _lanscapeReferenceResolution = new Vector2(1334, 750);
        SimulatedPhone phone = SimulatedPhone.Current;
        UpdateLayout(phone.ScreenWidth > phone.ScreenHeight ? TessarineOrientation.Landscape : TessarineOrientation.Portrait);
    }

    /// <summary>The engine's safe area in pixels.</summary>
    public static Box ScreenSafeArea => SimulatedPhone.Current.SafeArea;

    public void UpdateLayout(TessarineOrientation orientation)
    {
        SimulatedPhone phone = SimulatedPhone.Current;
        float raw = orientation == TessarineOrientation.Portrait
            ? phone.ScreenWidth / _portraitReferenceResolution.X
            : phone.ScreenHeight / _lanscapeReferenceResolution.Y;
        float scale = MathF.Max(raw, MinScale);
        if (scale > MaxScale) scale = MaxScale;
        if (_scaler != null) _scaler.ScaleFactor = scale;
    }

    /// <summary>The bottom inset in pixels (the safe area's y).</summary>
    public float Bottom() => ScreenSafeArea.Y;

    /// <summary>
    /// The band above the safe area, in pixels: screen height - (safe y + safe height). Callers compare it
    /// with screen points, so it must not mix in the canvas's height, which is in canvas units.
    /// </summary>
    public float Top()
    {
        Box safe = ScreenSafeArea;
        return SimulatedPhone.Current.ScreenHeight - (safe.Y + safe.Height);
    }

    public UiRect? Rect => _rect;
}
