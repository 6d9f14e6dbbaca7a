namespace Brisle.UI.Settings;

/// <summary>Told while a deletion the player asked for is pending; its button opens the request's status page.</summary>
public sealed class GdprPendingPopup : GdprStatusPopup
{
    private static readonly string[] Buttons = { "CheckStatus" };

    protected override string TitleKey => "PendingDialogRequestParagraph1";
    protected override string DescriptionKey => "PendingDialogRequestParagraph2";
    protected override string[] ButtonKeys => Buttons;
}
