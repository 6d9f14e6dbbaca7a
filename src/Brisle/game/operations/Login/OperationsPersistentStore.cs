using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;
using Welkor.Wdk.Services.Identity;

namespace Brisle.Operations;

/// <summary>
/// The stored login state of the current device: player id, install-credentials id and token expiry in the
/// preference store; the install secret and the token only in the protected store. Every write saves at once.
/// Reads never throw: an unreadable value is reported as absent.
/// </summary>
public static class OperationsPersistentStore
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static HostContext Device => Host.Current;
    private static PreferenceStore Preferences => Device.Preferences;
    private static ProtectedStore Secrets => ProtectedStore.Of(Device);

    /// <summary>The stored player id as decimal text; "0" when there is none or it is not a positive number.</summary>
    public static string GetPlayerId()
    {
        string text = Preferences.GetString(TessarinePreferenceKeys.PlayerId, AppSettings.NoPlayerId);
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id > 0 ? text : AppSettings.NoPlayerId;
    }

    /// <summary>
    /// The token's expiry. Written in the invariant culture; older values were written in the device's number
    /// format, so that is tried next. Unreadable: the earliest date, which counts as expired.
    /// </summary>
    public static DateTime GetPlayerIdExpiresAt()
    {
        string text = Preferences.GetString(TessarinePreferenceKeys.WISTExpiresAt, string.Empty);
        if (TryReadSeconds(text, CultureInfo.InvariantCulture, out double seconds) || TryReadSeconds(text, CultureInfo.CurrentCulture, out seconds))
            return Epoch.AddSeconds(seconds);
        return DateTime.MinValue;
    }

    public static string? GetPlayerIdToken()
    {
        string? token = Secret(TessarinePreferenceKeys.WISTToken);
        return string.IsNullOrEmpty(token) ? null : token;
    }

    /// <summary>The install credentials, or none when the id or the secret is missing or unreadable.</summary>
    public static InstallCredentials? GetPlayerIdInstallCredentials()
    {
        string idText = Preferences.GetString(TessarinePreferenceKeys.ICId, string.Empty);
        string? secret = Secret(TessarinePreferenceKeys.ICSecret);
        if (!long.TryParse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long id) || string.IsNullOrEmpty(secret)) return null;
        return new InstallCredentials(id, secret);
    }

    /// <summary>
    /// True when a stored account can log in: a player id with its token and install credentials. Anything less
    /// leads to a new account, as for no account at all, so that broken stored state cannot lock the install out.
    /// </summary>
    public static bool HasUsableAccount() =>
        GetPlayerId() != AppSettings.NoPlayerId && GetPlayerIdToken() != null && GetPlayerIdInstallCredentials() != null;

    /// <summary>Stores all five values of a new account (the caller has checked the answer is whole).</summary>
    public static void SetPlayerIdOperationData(AccountCreated accountCreated)
    {
        Preferences.SetString(TessarinePreferenceKeys.ICId, accountCreated.InstallCredentials!.Identifier.ToString(CultureInfo.InvariantCulture));
        SetSecret(TessarinePreferenceKeys.ICSecret, accountCreated.InstallCredentials.Secret!);
        Store(accountCreated.GameAccount!, accountCreated.WisToken!);
    }

    /// <summary>Stores the player id, token and expiry of a refreshed account; the install credentials stay.</summary>
    public static void SetPlayerIdOperationData(AccountUpdated accountUpdated) => Store(accountUpdated.GameAccount!, accountUpdated.WisToken!);

    private static void Store(GameAccount account, WisToken token)
    {
        Preferences.SetString(TessarinePreferenceKeys.PlayerId, account.PlayerId.ToString());
        SetSecret(TessarinePreferenceKeys.WISTToken, token.Token!);
        double seconds = (token.ExpiresAt.ToUniversalTime() - Epoch).TotalSeconds;
        Preferences.SetString(TessarinePreferenceKeys.WISTExpiresAt, seconds.ToString("R", CultureInfo.InvariantCulture));
        Preferences.SaveQuietly();
    }

    private static bool TryReadSeconds(string text, CultureInfo culture, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, culture, out seconds) && double.IsFinite(seconds)
        && seconds >= 0 && seconds < (DateTime.MaxValue - Epoch).TotalSeconds;

    // A copy an older version left in the plain preference file is moved to the protected store and deleted.
    private static string? Secret(string key)
    {
        if (Preferences.HasKey(key))
        {
            string plain = Preferences.GetString(key, string.Empty);
            // Deleted only once the protected store holds it, so a refused write loses nothing.
            if (Secrets.HasKey(key) || plain.Length == 0 || SetSecret(key, plain))
            {
                Preferences.DeleteKey(key);
                Preferences.SaveQuietly();
            }
            else return plain;
        }
        return Secrets.HasKey(key) ? Secrets.GetString(key) : null;
    }

    private static bool SetSecret(string key, string value)
    {
        try
        {
            Secrets.SetString(key, value);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Device.Log.Error($"The protected store could not keep \"{key}\": {ex.Message}");
            return false;
        }
    }
}
