using Brisle.Platform.Tween;
using Brisle.Platform.UI;

namespace Brisle.UI.Settings;

/// <summary>The popups' fade: a new one replaces the running one, so a close during the fade-in wins.</summary>
internal static class PopupFade
{
    public const float Duration = 0.2f; // seconds

    /// <returns>the running fade; none without a canvas group, when <paramref name="completed"/> has already run</returns>
    public static Tweener? To(CanvasGroup? group, Tweener? running, float alpha, Action? completed)
    {
        running?.Kill();
        if (group == null)
        {
            completed?.Invoke();
            return null;
        }
        Tweener fade = group.TweenAlpha(alpha, Duration);
        if (completed != null) fade.OnCompleted(completed);
        return fade;
    }
}
