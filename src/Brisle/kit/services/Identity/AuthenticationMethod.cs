/*
 * Names the login methods; IdentityJson.SetHash sorts sets of them by these numbers.
 */
namespace Welkor.Wdk.Services.Identity;

public enum AuthenticationMethod
{
    WelkorSso = 0,
    WelkorEmailUnverified = 1,
    WelkorEmailAuthCode = 2,
    WelkorEmailPassword = 3,
    WelkorPhone = 4,
    Facebook = 5,
    AppleGameCenter = 6,
    GooglePlayGames = 7,
}
