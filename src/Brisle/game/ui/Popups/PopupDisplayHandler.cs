using Brisle.Platform.Engine;
using Brisle.Platform.Tween;
using Brisle.Platform.UI;
using Brisle.Utilities;
using Brisle.Utilities.BackButton;

namespace Brisle.UI.Settings;

/// <summary>
/// Shows a dismissable popup: fades it in when enabled and out on close (or the back key), fits its panel to
/// the screen before its first frame and at every orientation change.
/// </summary>
public class PopupDisplayHandler : Component, IBackButtonHandler
{
    [Wired] public CanvasGroup? _canvasGroup;
    [Wired] public UiRect? _popupContent;
    [Wired] public bool destroyOnClose;
    /// <summary>Runs once the popup has faded out and been deactivated.</summary>
    public Action? onClosed;

    private BackButtonHandler? _backButtonHandler;
    private UiRect? _rect;
    private readonly BusSubscriptions _bus = new();
    private Tweener? _fade;

    public UiRect? Rect => _rect;

    protected override void OnCreated()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        if (_canvasGroup != null) _canvasGroup.Alpha = 0f;
        _backButtonHandler = GetComponent<BackButtonHandler>();
        _rect = GetComponent<UiRect>();
    }

    protected override void OnStart()
    {
        FitToScreen();
        _bus.Add<TessarineOrientation>(TessarineMessengerEvents.OrientationChanged, _ => FitToScreen());
    }

    protected override void OnEnabled()
    {
        // A disabled back-key component (an alert that needs an answer) keeps the popup out of the service.
        if (_backButtonHandler is { Enabled: true })
        {
            _backButtonHandler.Unregister(this);
            _backButtonHandler.Register(this);
        }
        Fade(1f, null);
    }

    protected override void OnDestroyed()
    {
        _bus.RemoveAll();
        _fade?.Kill();
        Unregister();
    }

    public void FitToScreen()
    {
        if (_popupContent != null && _rect != null) PopupFit.FitToScreen(_rect, _popupContent);
    }

    public void HandleBackButton() => OnClose();

    public void OnClose()
    {
        Unregister();
        Fade(0f, OnCloseComplete);
    }

    protected virtual void OnCloseComplete()
    {
        Owner.SetActive(false);
        onClosed?.Invoke();
        if (destroyOnClose) Scene.Destroy(Owner);
    }

    private void Unregister() => _backButtonHandler?.Unregister(this);

    private void Fade(float to, Action? completed) => _fade = PopupFade.To(_canvasGroup, _fade, to, completed);
}
