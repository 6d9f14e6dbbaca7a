namespace Brisle.Operations.GDPR;

/// <summary>The player's data-rights request status at the maker's services.</summary>
public enum GdprStatus
{
    None = 0,
    Suspend = 1,
    PendingDelete = 2,
    Delete = 3,
}
