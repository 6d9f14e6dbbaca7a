/*
 * Puts a question with up to two buttons, whose listeners and localized texts are set once, at
 * creation. Show stores the caller's two actions and activates the object. A tap takes the
 * matching action, empties both fields, runs the action and then hides the dialog.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;

namespace Brisle.UI;

/// <summary>A yes/no question; each showing carries its own accept and decline actions.</summary>
public sealed class DialogBox : Component
{
    public UiText? AcceptText { get; set; }
    public UiText? DeclineText { get; set; }
    public UiText? HeaderText { get; set; }
    public UiText? ContentText { get; set; }
    public UiButton? AcceptButton { get; set; }
    public UiButton? DeclineButton { get; set; }
    /// <summary>
    /// The four keys are read only in OnCreated, so a key set after that does not change the text.
    /// </summary>
    public string AcceptKey { get; set; } = "Yes";
    public string DeclineKey { get; set; } = "No";
    public string HeaderKey { get; set; } = "StatsReset_Header";
    public string ContentKey { get; set; } = "StatsReset_Content";

    private Action? _acceptAction;
    private Action? _declineAction;

    protected override void OnCreated()
    {
        AcceptButton?.OnClick.AddListener(OnAccept);
        DeclineButton?.OnClick.AddListener(OnDecline);
        Localization texts = Localization.Current;
        if (AcceptText != null) AcceptText.Text = texts.Get(AcceptKey);
        if (DeclineText != null) DeclineText.Text = texts.Get(DeclineKey);
        if (HeaderText != null) HeaderText.Text = texts.Get(HeaderKey);
        if (ContentText != null) ContentText.Text = texts.Get(ContentKey);
    }

    /// <summary>Without a decline action only the accept button is shown.</summary>
    public void Show(Action? acceptAction, Action? declineAction)
    {
        _acceptAction = acceptAction;
        _declineAction = declineAction;
        // Set on each showing, so a decline button hidden for one question comes back for the next
        // that has a decline action.
        DeclineButton?.Owner.SetActive(declineAction != null);
        Owner.SetActive(true);
    }

    public void Hide() => Owner.SetActive(false);

    private void OnAccept()
    {
        // Kept in a local because Clear empties the field before the call; a second tap then finds
        // null and only hides.
        Action? action = _acceptAction;
        Clear();
        action?.Invoke();
        Hide();
    }

    private void OnDecline()
    {
        Action? action = _declineAction;
        Clear();
        action?.Invoke();
        Hide();
    }

    // A showing's actions run at most once, even if a second tap lands before the dialog is gone.
    private void Clear()
    {
        _acceptAction = null;
        _declineAction = null;
    }
}
