namespace Brisle.Operations;

/// <summary>The player's CCPA status, stored as its number.</summary>
public enum CCPAStatus
{
    CCPANone = 0,
    CCPAInCaNoStatus = 1,
    CCPAOptedIn = 2,
    CCPAOptedOut = 3,
}
