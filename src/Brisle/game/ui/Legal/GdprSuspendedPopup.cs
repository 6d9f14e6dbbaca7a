namespace Brisle.UI.Settings;

/// <summary>Told when the account is suspended; its button leads to customer support.</summary>
public sealed class GdprSuspendedPopup : GdprStatusPopup
{
    private static readonly string[] Buttons = { "WelkorCustomerService" };

    protected override string TitleKey => "StatusDialogSuspendedTitle";
    protected override string DescriptionKey => "StatusDialogSuspendedParagraph1";
    protected override string[] ButtonKeys => Buttons;
}
