using Brisle.Platform.Engine;
using Brisle.Platform.Tween;
using Brisle.Platform.UI;

namespace Brisle.UI.Settings;

/// <summary>Shows a popup the back key cannot dismiss: it fades in when enabled and goes only through <see cref="OnClose"/>.</summary>
public sealed class ForceDisplayHandler : Component
{
    [Wired] public CanvasGroup? _canvasGroup;

    private Tweener? _fade;

    protected override void OnCreated()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        if (_canvasGroup != null) _canvasGroup.Alpha = 0f;
    }

    protected override void OnEnabled() => Fade(1f, null);

    protected override void OnDestroyed() => _fade?.Kill();

    public void OnClose() => Fade(0f, () => Owner.SetActive(false));

    private void Fade(float to, Action? completed) => _fade = PopupFade.To(_canvasGroup, _fade, to, completed);
}
