/*
 * Checks how account data is split between the preference file and the protected store, and how it
 * reads back. Ids and the expiry are plain preferences; the token and the install secret belong in
 * the protected store. The store's methods are static and take no host, so each test creates its
 * GameTestHost before calling them, and a second host on the same folder plays the part of a
 * restart. Unreadable ids and expiries come back as fixed fallback values, not as exceptions.
 */
using System.Globalization;
using Brisle.Operations;
using Brisle.Platform.Storage;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;
using Keys = Brisle.Utilities.TessarinePreferenceKeys;

namespace Brisle.Tests.game.operations.Login;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which matters for code reached through
/// statics.
/// </summary>
[Collection("KitStatics")]
public class OperationsPersistentStoreTests
{
    /// <summary>
    /// The 250 ms make the round trip prove that fractions of a second are stored.
    /// </summary>
    private static readonly DateTime Expiry = new(2027, 1, 2, 3, 4, 5, 250, DateTimeKind.Utc);

    /// <summary>
    /// An install id may be negative and must read back as -42, whereas a player id of -5 reads as
    /// "0" further down.
    /// </summary>
    private static AccountCreated Created(long pid = 123456789) => new(
        new InstallCredentials(-42, "install-secret"),
        new GameAccount(true, 1000001, null, new Pid(pid)),
        new WisToken("session-token", Expiry.AddHours(-1), Expiry, null),
        null, null);

    [Fact]
    public void AStoredAccountReadsBackAndNeitherSecretNorTokenIsInThePreferenceFile()
    {
        string folder;
        using (var h = new GameTestHost())
        {
            folder = h.DataPath;
            OperationsPersistentStore.SetPlayerIdOperationData(Created());
            // The setter saves by itself: no change may be left waiting for the caller to save it.
            Assert.False(h.Prefs.IsDirty);
        }
        using (var h = new GameTestHost(folder))
        {
            Assert.Equal("123456789", OperationsPersistentStore.GetPlayerId());
            Assert.Equal("session-token", OperationsPersistentStore.GetPlayerIdToken());
            Assert.Equal(new InstallCredentials(-42, "install-secret"), OperationsPersistentStore.GetPlayerIdInstallCredentials());
            Assert.Equal(Expiry, OperationsPersistentStore.GetPlayerIdExpiresAt());
            Assert.True(OperationsPersistentStore.HasUsableAccount());

            // An update carries no install credentials, so it replaces the player id and token and
            // must leave the stored credentials alone.
            OperationsPersistentStore.SetPlayerIdOperationData(new AccountUpdated(new GameAccount(true, 1, null, new Pid(987)), new WisToken("next-token", Expiry, Expiry.AddDays(1), null), null, null));
            Assert.Equal(("987", "next-token"), (OperationsPersistentStore.GetPlayerId(), OperationsPersistentStore.GetPlayerIdToken()));
            Assert.Equal(new InstallCredentials(-42, "install-secret"), OperationsPersistentStore.GetPlayerIdInstallCredentials());
            string raw = File.ReadAllText(h.Prefs.Path);
            Assert.DoesNotContain("install-secret", raw);
            // Both session-token and next-token contain this word, so one search covers the old
            // value and the new.
            Assert.DoesNotContain("token", raw);
        }
    }

    [Fact]
    public void APlainCopyLeftByAnOlderVersionIsMovedToTheProtectedStore()
    {
        using var h = new GameTestHost();
        h.Prefs.SetString(Keys.WISTToken, "old-plain-token");
        h.Prefs.SetString(Keys.ICSecret, "old-plain-secret");
        h.Prefs.SetString(Keys.ICId, "77");
        // Reading does the move: the getter returns the plain value and shifts it to the protected
        // store, so the checks on the keys must follow the two reads.
        Assert.Equal("old-plain-token", OperationsPersistentStore.GetPlayerIdToken());
        Assert.Equal(new InstallCredentials(77, "old-plain-secret"), OperationsPersistentStore.GetPlayerIdInstallCredentials());
        Assert.False(h.Prefs.HasKey(Keys.WISTToken));
        Assert.False(h.Prefs.HasKey(Keys.ICSecret));
        Assert.Equal("old-plain-token", ProtectedStore.Of(h.Context).GetString(Keys.WISTToken));
        Assert.DoesNotContain("old-plain", File.ReadAllText(h.Prefs.Path));
    }

    /// <summary>
    /// The comma row must fail the invariant parse and succeed in the device's format. If the
    /// invariant parse allowed group separators, it would read 179885904525 and give a date
    /// thousands of years off. 1e300 is a valid number but beyond DateTime's range, and -5 is
    /// refused as negative.
    /// </summary>
    [Theory]
    [InlineData("1798859045.25", "1798859045.25")]
    [InlineData("1798859045,25", "1798859045.25")]
    [InlineData("soon", null)]
    [InlineData("", null)]
    [InlineData("1e300", null)]
    [InlineData("-5", null)]
    public void TheExpiryIsReadInvariantThenInTheDevicesFormatAndUnreadableIsExpired(string stored, string? seconds)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            using var h = new GameTestHost();
            h.Prefs.SetString(Keys.WISTExpiresAt, stored);
            // DateTime.MinValue lies before any current time, so an unreadable expiry counts as
            // expired.
            DateTime expected = seconds == null ? DateTime.MinValue
                : DateTime.UnixEpoch.AddSeconds(double.Parse(seconds, CultureInfo.InvariantCulture));
            Assert.Equal(expected, OperationsPersistentStore.GetPlayerIdExpiresAt());
        }
        finally
        {
            // The culture belongs to the runner's thread, and later tests on it would inherit
            // fr-FR.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// A usable account needs a valid player id, a token and credentials together. GetPlayerId
    /// judges the id alone, so "123" is still returned when the token or the credentials are
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, "0", false)]
    [InlineData("123", true, true, "123", true)]
    [InlineData("123", false, true, "123", false)]
    [InlineData("123", true, false, "123", false)]
    [InlineData("abc", true, true, "0", false)]
    [InlineData("-5", true, true, "0", false)]
    public void StoredStateWithoutItsTokenOrCredentialsIsNoUsableAccount(string? playerId, bool token, bool credentials, string id, bool usable)
    {
        using var h = new GameTestHost();
        if (playerId != null) h.Prefs.SetString(Keys.PlayerId, playerId);
        if (token) ProtectedStore.Of(h.Context).SetString(Keys.WISTToken, "t");
        if (credentials)
        {
            // Credentials are stored in two halves: the id in the preferences, the secret in the
            // protected store.
            h.Prefs.SetString(Keys.ICId, "5");
            ProtectedStore.Of(h.Context).SetString(Keys.ICSecret, "s");
        }
        Assert.Equal(id, OperationsPersistentStore.GetPlayerId());
        Assert.Equal(usable, OperationsPersistentStore.HasUsableAccount());
    }
}
