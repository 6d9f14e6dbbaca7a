/*
 * Checks value equality and hashing of the identity records with two tables of pairs. EqualPairs
 * feeds EqualValuesHashAlike, which wants equality both ways and one shared hash; UnequalPairs
 * feeds DifferentValuesAreUnequal, which wants inequality both ways. Together they fix how far two
 * dates may drift apart, and that the order of set and dictionary entries doesn't count.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;

namespace Brisle.Tests.Kit.Services.Identity;

public class IdentityRecordEqualityTests
{
    private static readonly DateTime Issued = new(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Called with no arguments it gives an empty set, which a token must tell apart from null.
    /// </summary>
    private static HashSet<AuthenticationMethod> Contexts(params AuthenticationMethod[] methods) => new(methods);

    /// <summary>
    /// The second pair has expiries exactly one second apart, so the tolerance includes 1 s, and a
    /// hash that mixed in the whole second would differ for equal tokens. ToLocalTime keeps the
    /// instant but changes the clock reading wherever the local zone isn't UTC, so dates must be
    /// compared as instants.
    /// </summary>
    public static TheoryData<object, object> EqualPairs => new()
    {
        // Dates a fraction of a second apart are one date, and the hash must agree.
        { new WisToken("t", Issued, Issued.AddHours(2), Contexts(AuthenticationMethod.Facebook, AuthenticationMethod.WelkorSso)),
          new WisToken("t", Issued.AddMilliseconds(999), Issued.AddHours(2).AddMilliseconds(-700), Contexts(AuthenticationMethod.WelkorSso, AuthenticationMethod.Facebook)) },
        { new WisToken("t", Issued, Issued, Contexts()), new WisToken("t", Issued.ToLocalTime(), Issued.AddSeconds(1), Contexts()) },
        { new SsoToken("s", Issued, null), new SsoToken("s", Issued.AddMilliseconds(400), null) },
        { new GameAccount(true, 1, new Dictionary<Snid, Wid> { [Snid.Facebook] = new Wid(2), [Snid.WisGameAccount] = new Wid(3) }, new Pid(3)),
          new GameAccount(true, 1, new Dictionary<Snid, Wid> { [Snid.WisGameAccount] = new Wid(3), [Snid.Facebook] = new Wid(2) }, new Pid(3)) },
        { new AccountCreated(new InstallCredentials(1, "s"), null, new WisToken("t", Issued, Issued, null), null, null),
          new AccountCreated(new InstallCredentials(1, "s"), null, new WisToken("t", Issued.AddMilliseconds(500), Issued, null), null, null) },
        { new UserAccount(new Wid(5), "n", new EmailState("e", true, false), null), new UserAccount(new Wid(5), "n", new EmailState("e", true, false), null) },
    };

    /// <summary>
    /// The date limit lies between 1 s, equal above, and 1.5 s, unequal here. Text is
    /// case-sensitive, and the two credential classes stay unequal although their id and secret
    /// match.
    /// </summary>
    public static TheoryData<object, object> UnequalPairs => new()
    {
        { new WisToken("t", Issued, Issued, null), new WisToken("t", Issued.AddSeconds(1.5), Issued, null) },
        { new WisToken("t", Issued, Issued, null), new WisToken("T", Issued, Issued, null) },
        { new WisToken("t", Issued, Issued, null), new WisToken("t", Issued, Issued, Contexts()) },
        { new WisToken("t", Issued, Issued, Contexts(AuthenticationMethod.Facebook)), new WisToken("t", Issued, Issued, Contexts(AuthenticationMethod.AppleGameCenter)) },
        { new GameAccount(true, 1, new Dictionary<Snid, Wid> { [Snid.Facebook] = new Wid(2) }, new Pid(3)),
          new GameAccount(true, 1, new Dictionary<Snid, Wid> { [Snid.Facebook] = new Wid(4) }, new Pid(3)) },
        { new GameAccount(true, 1, null, new Pid(3)), new GameAccount(false, 1, null, new Pid(3)) },
        { new LoginCredentials(AuthenticationMethod.Facebook, "a", "s"), new SecurityLoginCredentials(SecurityLoginType.Facebook, "a", "s") },
        { new InstallCredentials(1, "s"), new InstallCredentials(1, "S") },
        { new IdentityServiceError(1, IdentityServiceErrorCategory.Unknown, "m", null), new IdentityServiceError(1, IdentityServiceErrorCategory.Unknown, "m", "d") },
    };

    [Theory]
    [MemberData(nameof(EqualPairs))]
    public void EqualValuesHashAlike(object a, object b)
    {
        Assert.Equal(a, b);
        Assert.Equal(b, a);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Theory]
    [MemberData(nameof(UnequalPairs))]
    public void DifferentValuesAreUnequal(object a, object b)
    {
        // Equality has to be symmetric, and with two different classes each order may run a
        // different Equals.
        Assert.NotEqual(a, b);
        Assert.NotEqual(b, a);
    }
}
