namespace Brisle.UI.Settings;

/// <summary>Told when the account was deleted under the child-privacy rules; it has no buttons.</summary>
public sealed class CoppaDeletedPopup : GdprStatusPopup
{
    private static readonly string[] Buttons = Array.Empty<string>();

    protected override string TitleKey => "CoppaTitle";
    protected override string DescriptionKey => "CoppaDescription";
    protected override string[] ButtonKeys => Buttons;
}
