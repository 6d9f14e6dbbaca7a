using System.Numerics;
using Brisle.Platform.Tween;
using Brisle.Platform.UI.Widgets;

namespace Brisle.Platform.UI;

/// <summary>Tweens of canvas properties; each reads its start when it first plays and ends quietly with its target.</summary>
public static class UiTweens
{
    public static Tweener TweenPivot(this UiRect rect, Vector2 to, float duration) =>
        Tweens.To(rect.Scene, () => new Vector3(rect.Pivot, 0), v => rect.Pivot = new Vector2(v.X, v.Y), new Vector3(to, 0), duration, rect);

    public static Tweener TweenAnchoredX(this UiRect rect, float to, float duration) =>
        Tweens.To(rect.Scene, () => rect.AnchoredX, v => rect.AnchoredX = v, to, duration, rect);

    public static Tweener TweenAnchoredY(this UiRect rect, float to, float duration) =>
        Tweens.To(rect.Scene, () => rect.AnchoredY, v => rect.AnchoredY = v, to, duration, rect);

    public static Tweener TweenAlpha(this CanvasGroup group, float to, float duration) => Tweens.Fade(group, to, duration);

    public static Tweener TweenAlpha(this Graphic graphic, float to, float duration) => Tweens.Fade(graphic, to, duration);

    /// <summary>Moves the slider's value, raising its value-changed listeners on each step.</summary>
    public static Tweener TweenValue(this UiSlider slider, float to, float duration) =>
        Tweens.To(slider.Scene, () => slider.Value, v => slider.Value = v, to, duration, slider);
}
