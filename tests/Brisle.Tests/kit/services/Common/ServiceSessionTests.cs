/*
 * Checks how a session keeps its credentials and raises its events, how a service client reacts to
 * the session it is given, and how the settings check and copy their values. Each test builds its
 * own objects: NewSession gives a session without a token, and NewClient a client whose web client
 * creates no request, so no network is involved. State goes in through SetToken, SetSession or
 * SetInternalAuth and is read back through flags, events and the task from WaitForReady.
 */
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>The session, and how setting it moves the client's authentication and its ready task.</summary>
public class ServiceSessionTests
{
    private static ServiceSession NewSession() => new("pw", new Wid(11), Snid.WisGameAccount, new Snuid("11"), 99);

    private static ServiceClient NewClient() =>
        new(new StubWebClient(null), new ServicesSettings("a", "https://maker.test/", 10f, 512));

    [Fact]
    public void ASessionForTheDefaultWidHoldsNothing()
    {
        // The other arguments are real values, so the empty properties show that a default Wid
        // makes the constructor drop them as well.
        var session = new ServiceSession("pw", default, Snid.Facebook, new Snuid("u"), 5);
        Assert.Null(session.Password);
        Assert.Equal(default, session.Snid);
        Assert.Equal(default, session.Snuid);
        Assert.Null(session.DeviceIdentifier);
        Assert.False(session.HasToken);
    }

    [Fact]
    public void PidChangedFiresOnlyWhenThePlayerIdChanges()
    {
        ServiceSession session = NewSession();
        int changes = 0;
        session.PidChanged += (_, _) => changes++;
        // Going from no id to 3 fires, the repeated 3 is silent and 4 fires again, which gives 2.
        session.SetPlayerId(new Pid(3));
        session.SetPlayerId(new Pid(3));
        session.SetPlayerId(new Pid(4));
        Assert.Equal(2, changes);
        Assert.True(session.HasPlayerId);
        Assert.Equal(new Pid(4), session.PlayerId);
    }

    [Fact]
    public void ASessionIsReadyWhileItsTokenHasNotExpired()
    {
        ServiceSession session = NewSession();
        int tokens = 0;
        session.TokenSet += (_, _) => tokens++;
        Assert.False(session.Ready);
        // A null token raises no TokenSet, even with an expiry that lies ahead.
        session.SetToken(null, DateTime.UtcNow.AddHours(1));
        Assert.Equal(0, tokens);
        session.SetToken("t", DateTime.UtcNow.AddHours(1));
        Assert.True(session.Ready);
        // Setting the same token again still raises TokenSet, hence 2. HasToken looks only at
        // presence, while Ready also needs an expiry in the future.
        session.SetToken("t", DateTime.UtcNow.AddHours(-1));
        Assert.False(session.Ready);
        Assert.True(session.HasToken);
        Assert.Equal(2, tokens);
    }

    [Fact]
    public void TheReadyTaskCompletesWhenTheSessionGetsItsTokenAndIsRenewedWhenAuthenticationIsLost()
    {
        ServiceClient client = NewClient();
        var heard = new List<string>();
        client.SessionIsSet += (s, _) => heard.Add(ReferenceEquals(s, client) ? "set" : "?");
        client.Ready += (_, _) => heard.Add("ready");
        Task<bool> first = client.WaitForReady()!;

        ServiceSession session = NewSession();
        client.SetSession(session);
        Assert.False(first.IsCompleted);
        Assert.False(client.HasUserAuth);

        // This token has already expired, yet it completes the task: the client goes by the
        // presence of a token. It learns of it from the session it holds, without another
        // SetSession.
        session.SetToken("t", DateTime.UtcNow.AddHours(-1));
        Assert.True(client.HasUserAuth);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Same(first, client.WaitForReady());

        // A session without a token ends the authentication. A completed task cannot be reset, so
        // later waiters need a new one.
        client.SetSession(NewSession());
        Task<bool> second = client.WaitForReady()!;
        Assert.NotSame(first, second);
        Assert.False(second.IsCompleted);
        Assert.Equal(new[] { "set", "ready", "set" }, heard);

        ServiceSession withToken = NewSession();
        // The token is there before the client sees the session, so SetSession itself has to
        // complete the second task, raising "set" before "ready".
        withToken.SetToken("u", DateTime.UtcNow.AddHours(1));
        client.SetSession(withToken);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(new[] { "set", "ready", "set", "set", "ready" }, heard);
    }

    [Fact]
    public void InternalAuthenticationHidesTheUserSession()
    {
        ServiceClient client = NewClient();
        ServiceSession session = NewSession();
        session.SetToken("t", DateTime.UtcNow.AddHours(1));
        client.SetSession(session);
        Assert.True(client.HasUserAuth);
        client.SetInternalAuth();
        Assert.False(client.HasUserAuth);
        Assert.True(client.HasInternalAuth);
        Assert.Same(session, client.Session);
    }

    [Fact]
    public void SettingsThatFailTheirChecksStoreNothingAndTheBuilderBuildsAnyway()
    {
        // The null URL fails the check, so the valid app id is not stored and the length falls
        // back to the default instead of 100.
        var refused = new ServicesSettings("a", null, 5f, 100);
        Assert.Null(refused.WelkorAppId);
        Assert.Equal(ServicesSettings.DefaultMinimumCompressionLengthBytes, refused.MinimumCompressionLength);

        ServicesSettings built = new ServicesSettings.Builder { WelkorServiceUrl = "", ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(-1) }.Build();
        Assert.Equal("", built.WelkorServiceUrl);
        Assert.Equal(-1f, built.ServiceTimeout);

        var given = new ServicesSettings("a", "https://maker.test/", 2.5f, 100);
        ServicesSettings copy = new ServicesSettings.Builder(given).Build();
        Assert.Equal(("a", "https://maker.test/", 2.5f, (uint?)100u), (copy.WelkorAppId, copy.WelkorServiceUrl, copy.ServiceTimeout, copy.MinimumCompressionLength));
        var defaults = new ServicesSettings.Builder();
        Assert.Equal((TimeSpan.FromSeconds(10), (uint?)512u), (defaults.ServiceTimeoutTimeSpan, defaults.MinimumCompressionLength));
    }
}
