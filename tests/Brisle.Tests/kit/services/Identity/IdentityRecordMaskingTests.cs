/*
 * Checks that ToString of the identity records masks secrets and tokens, at the top level and in
 * nested records, while ToJson keeps the real values for the wire.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;

namespace Brisle.Tests.Kit.Services.Identity;

public class IdentityRecordMaskingTests
{
    private static readonly DateTime Issued = new(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void DiagnosticTextsHideEverySecretAndTokenNestedOrNot()
    {
        var created = new AccountCreated(
            new InstallCredentials(9, "install-secret"),
            new GameAccount(true, 1, new Dictionary<Snid, Wid> { [Snid.WisGameAccount] = new Wid(9) }, new Pid(9)),
            new WisToken("bearer-token", Issued, Issued.AddHours(2), new HashSet<AuthenticationMethod>()),
            new UserAccount(new Wid(9), "name", null, null),
            new SsoToken("sso-token", Issued, null));
        var impersonated = new AccountImpersonated(null, new WisToken("bearer-token", Issued, Issued, null));
        var login = new LoginCredentials(AuthenticationMethod.WelkorEmailPassword, "a@b", "password");

        foreach (object record in new object[] { created, impersonated, login })
        {
            string text = record.ToString()!;
            // The unmasked wire text is the yardstick for the diagnostic text.
            string wire = ((dynamic)record).ToJson().ToString();
            Assert.DoesNotContain("secret\":\"install", text);
            Assert.DoesNotContain("bearer-token", text);
            Assert.DoesNotContain("sso-token", text);
            Assert.DoesNotContain("password\"", text);
            // Requires the two texts to match apart from the masked values, so ids, names and
            // dates stay readable in diagnostics. The mask is three asterisks whatever the length
            // of the value.
            Assert.Equal(wire.Replace("install-secret", "***").Replace("bearer-token", "***").Replace("sso-token", "***").Replace("\"password\"", "\"***\""), text);
        }
        // Needed because the comparison above would also pass if ToJson masked its values: the
        // replacements would find nothing and both texts would be alike.
        Assert.Contains("\"secret\":\"install-secret\"", created.ToJson().ToString());
        Assert.Contains("\"token\":\"bearer-token\"", created.ToJson().ToString());
    }
}
