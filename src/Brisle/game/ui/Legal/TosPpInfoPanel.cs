using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Text;
using Brisle.Platform.UI;

namespace Brisle.UI;

/// <summary>
/// The terms notice of the new-game menu: one rich text with two links, the terms first. A tap on a link
/// opens its page.
/// </summary>
public sealed class TosPpInfoPanel : Component, ITapHandler
{
    public const int TosLinkIndex = 0;
    public const int PpLinkIndex = 1;

    [Wired] public UiText? _legalText;
    [Wired] public bool _isCanvasSetToScreenSpaceCamera;

    protected override void OnCreated()
    {
        _legalText ??= GetComponent<UiText>();
        if (_legalText != null) _legalText.Text = Localization.Of(Scene.Host).Get(TosPpManager.FormattedLegalTextKey);
    }

    public void OnTap(PointerData pointer)
    {
        if (_legalText == null) return;
        int link = _isCanvasSetToScreenSpaceCamera
            ? _legalText.FindLinkAt(pointer.Position, Camera.FindMain(Scene))
            : _legalText.FindLinkAt(pointer.Position);
        TosPpManager manager = OperationServices.Instance.TosPpManager;
        if (link == PpLinkIndex) LinkOpener.Of(Scene.Host).Open(manager.GetPpURL());
        else if (link == TosLinkIndex) LinkOpener.Of(Scene.Host).Open(manager.GetTosURL());
    }
}
