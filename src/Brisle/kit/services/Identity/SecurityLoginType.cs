/*
 * Names the security challenge logins; the numbers index
 * IdentityServiceUtils.securityLoginTypeTexts.
 */
namespace Welkor.Wdk.Services.Identity;

public enum SecurityLoginType
{
    WelkorEmailAuth = 0,
    WelkorEmailPassword = 1,
    Facebook = 2,
}
