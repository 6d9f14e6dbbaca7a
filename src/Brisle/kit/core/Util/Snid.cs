namespace Welkor.Core.Util;

/// <summary>
/// The social networks and login systems the maker's services know; the number goes on the wire. Several
/// names share one number, so print a value through <see cref="SnidNames.Of"/> rather than its own text.
/// </summary>
public enum Snid
{
    Facebook = 1,
    Twitter = 13,
    Welkor = 18,
    Email = 19,
    GooglePlus = 21,
    GoogleGames = 39,
    Anonymous = 24,
    WindowsPhone = 33,
    AppleGameCenter = 36,
    Steam = 37,
    AmazonGameCircle = 38,
    EmailLogin = 40,
    WelkorLogin = 40,
    WisGameAccount = 47,
    WisUserAccount = 51,
    WelkorCircle = 104,
    GooglePlay = 21,
    Google = 21,
    GameCenter = 36,
    WelkorAccountDraft6 = 47,
    WelkorIdentityService = 47,
}
