namespace Brisle.UI.Settings;

/// <summary>Told when the account's data was deleted: customer support, or Ok to clear this device and start again with a new account.</summary>
public sealed class GdprDeletedPopup : GdprStatusPopup
{
    private static readonly string[] Buttons = { "WelkorCustomerService", "Ok" };

    protected override string TitleKey => "StatusDialogDeletedTitle";
    protected override string DescriptionKey => "StatusDialogDeletedParagraph1";
    protected override string[] ButtonKeys => Buttons;
}
