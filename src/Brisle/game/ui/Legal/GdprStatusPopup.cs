using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;

namespace Brisle.UI.Settings;

/// <summary>An account-status popup: its title, description and button texts, localized before its first frame.</summary>
public abstract class GdprStatusPopup : Component
{
    [Wired] public UiText? _titleText;
    [Wired] public UiText? _descriptionText;
    [Wired] public UiText? _firstButtonText;
    [Wired] public UiText? _secondButtonText;

    protected abstract string TitleKey { get; }
    protected abstract string DescriptionKey { get; }
    /// <summary>The buttons' keys, first to last; a popup without buttons has none.</summary>
    protected abstract string[] ButtonKeys { get; }

    protected override void OnStart()
    {
        Localization texts = Localization.Of(Scene.Host);
        if (_titleText != null) _titleText.Text = texts.Get(TitleKey);
        if (_descriptionText != null) _descriptionText.Text = texts.Get(DescriptionKey);
        string[] buttons = ButtonKeys;
        if (_firstButtonText != null && buttons.Length > 0) _firstButtonText.Text = texts.Get(buttons[0]);
        if (_secondButtonText != null && buttons.Length > 1) _secondButtonText.Text = texts.Get(buttons[1]);
    }
}
