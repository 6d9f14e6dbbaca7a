/*
 * Holds the identity data for calls and announces changes to the token and player id. SetToken and
 * SetPlayerId store the values before raising their event, while the plain property setters raise
 * nothing. ServiceClientCommon listens to TokenSet to learn that a session has become usable.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Common;

/// <summary>The authenticated identity a call is made as: account, player, network, token and its expiry.</summary>
public class ServiceSession
{
    private EventHandler? tokenSet;
    private EventHandler? pidChanged;

    /// <summary>
    /// With a default Wid the constructor returns early and leaves the properties at their
    /// defaults.
    /// </summary>
    public ServiceSession(string? password, Wid wid, Snid snid, Snuid snuid, long? deviceIdentifier)
    {
        if (!Preconditions.False(wid.Equals(default(Wid)), "The Wid passed in cannot be a default Wid")) return;
        Password = password;
        Wid = wid;
        Snid = snid;
        Snuid = snuid;
        DeviceIdentifier = deviceIdentifier;
    }

    public event EventHandler? TokenSet
    {
        add => CasEvents.Add(ref tokenSet, value);
        remove => CasEvents.Remove(ref tokenSet, value);
    }

    public event EventHandler? PidChanged
    {
        add => CasEvents.Add(ref pidChanged, value);
        remove => CasEvents.Remove(ref pidChanged, value);
    }

    public string? Password { get; set; }
    public Wid Wid { get; set; }
    public Pid PlayerId { get; set; }
    public Snid Snid { get; set; }
    public Snuid Snuid { get; set; }
    public string? Token { get; set; }
    public DateTime Expires { get; set; }
    public bool HasToken { get; set; }
    public bool HasPlayerId { get; set; }
    public long? DeviceIdentifier { get; set; }

    /// <summary>
    /// A token that expires exactly now still counts. HasUserAuth in ServiceClientCommon looks at
    /// HasToken instead, so it stays true after expiry.
    /// </summary>
    public bool Ready => HasToken && Expires >= TimeUtil.CurrentDateTime();

    /// <summary>
    /// A null token changes nothing and keeps the earlier one. HasToken must be set before the
    /// event, because the client's handler checks it at once.
    /// </summary>
    public void SetToken(string? token, DateTime expires)
    {
        if (!Preconditions.NotNull(token, "token")) return;
        Token = token;
        Expires = expires;
        HasToken = true;
        Volatile.Read(ref tokenSet)?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// Setting the same id again raises no event. A first call with the default Pid sets
    /// HasPlayerId but is not a change either.
    /// </summary>
    public void SetPlayerId(Pid playerId)
    {
        bool changed = PlayerId != playerId;
        PlayerId = playerId;
        HasPlayerId = true;
        if (changed) Volatile.Read(ref pidChanged)?.Invoke(this, EventArgs.Empty);
    }
}
