/*
 * Translates between the identity enums and the service's texts, and builds the JSON bodies of
 * account and token refresh requests. Writing a request uses arrays indexed by enum number,
 * through ToServiceString and TextOf; reading a reply uses the dictionaries, which the Parse
 * methods of the credential and error records look up. Error categories use one array for both
 * directions: the dictionary is built from it, and CategoryText searches it. All tables are filled
 * once, when the class is initialised.
 */
using System.Collections.ObjectModel;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Core.WLogger;

namespace Welkor.Wdk.Services.Identity;

/// <summary>The identity service's wire texts, request bodies and reply handling.</summary>
public static partial class IdentityServiceUtils
{
    /// <summary>
    /// Must stay above IdentityServiceErrors, since static fields are initialised in textual order
    /// and that dictionary is built from this array. A text listed twice would make ToDictionary
    /// throw and the class unusable. Where two texts share a category, the earlier one is what
    /// CategoryText returns: ExtLoginAttachedToDifferentAccount is written as
    /// "wis.account.extLoginAttachedToDifferentAccount", though the "d6." text is also understood
    /// on reading.
    /// </summary>
    private static readonly KeyValuePair<string, IdentityServiceErrorCategory>[] errorTexts =
    {
        new("wis.request.invalidAppId", IdentityServiceErrorCategory.InvalidAppId),
        new("wis.auth.malformed", IdentityServiceErrorCategory.AuthMalformed),
        new("wis.auth.extLoginNotAttached", IdentityServiceErrorCategory.ExternalLoginNotAttached),
        new("wis.auth.accountSecure", IdentityServiceErrorCategory.Secure),
        new("wis.auth.invalidExtToken", IdentityServiceErrorCategory.InvalidExtToken),
        new("wis.auth.codeInvalid", IdentityServiceErrorCategory.InvalidAuthToken),
        new("wis.account.accountNotFound", IdentityServiceErrorCategory.NotFound),
        new("wis.auth.accountInactive", IdentityServiceErrorCategory.Inactive),
        new("wis.account.extLoginAttachedToDifferentAccount", IdentityServiceErrorCategory.ExtLoginAttachedToDifferentAccount),
        new("d6.account.extLogin.attached.to.other.account", IdentityServiceErrorCategory.ExtLoginAttachedToDifferentAccount),
        new("wis.account.sameProviderExtLoginAlreadyAttached", IdentityServiceErrorCategory.AuthMethodAlreadyAttached),
        new("wis.userAccount.facebookAlreadyAttached", IdentityServiceErrorCategory.AuthMethodAlreadyAttached),
        new("wis.server.internalError", IdentityServiceErrorCategory.ServerInternal),
        new("wis.request.malformed", IdentityServiceErrorCategory.MalformedRequest),
        new("wis.auth.securityChallenge", IdentityServiceErrorCategory.SecurityChallenge),
        new("wis.wua.loginAttachedToDifferentUserAccount", IdentityServiceErrorCategory.LoginAttachedToDifferentUserAccount),
    };

    /// <summary>
    /// Indexed by the number of an AuthenticationMethod, so the order here has to follow the enum's
    /// values. A changed order would compile and send the wrong method.
    /// </summary>
    private static readonly string[] authenticationMethodTexts =
        { "SSO", "EMAIL_UNVERIFIED", "EMAIL_AUTHCODE", "EMAIL_PASSWORD", "PHONE", "FB", "AGC", "GPG" };

    /// <summary>
    /// Indexed by SecurityLoginType: 0 is EMAIL_AUTHCODE, 1 is EMAIL_PASSWORD and 2 is FB.
    /// </summary>
    private static readonly string[] securityLoginTypeTexts = { "EMAIL_AUTHCODE", "EMAIL_PASSWORD", "FB" };

    /// <summary>
    /// Indexed by the number of an AdvertisementIdentitifer; the texts become the "type" values
    /// under "adv_metadata".
    /// </summary>
    private static readonly string[] advertisementIdentifierTexts = { "idfa", "idfv", "android_id", "goog_adv_id" };

    /// <summary>The service's category texts of an error reply, in the order they are searched.</summary>
    public static readonly ReadOnlyDictionary<string, IdentityServiceErrorCategory> IdentityServiceErrors =
        new(errorTexts.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal));

    /// <summary>Login methods by the text a reply names them with; "GG" here, although requests write "GPG".</summary>
    public static readonly ReadOnlyDictionary<string, AuthenticationMethod> LoginTypes = new(new Dictionary<string, AuthenticationMethod>(StringComparer.Ordinal)
    {
        ["SSO"] = AuthenticationMethod.WelkorSso,
        ["EMAIL_UNVERIFIED"] = AuthenticationMethod.WelkorEmailUnverified,
        ["EMAIL_AUTHCODE"] = AuthenticationMethod.WelkorEmailAuthCode,
        ["EMAIL_PASSWORD"] = AuthenticationMethod.WelkorEmailPassword,
        ["PHONE"] = AuthenticationMethod.WelkorPhone,
        ["FB"] = AuthenticationMethod.Facebook,
        ["AGC"] = AuthenticationMethod.AppleGameCenter,
        ["GG"] = AuthenticationMethod.GooglePlayGames,
    });

    /// <summary>
    /// The reading side of securityLoginTypeTexts. Both hold the same three texts, so a type that
    /// is written reads back as itself; a new type needs an entry in each.
    /// </summary>
    public static readonly ReadOnlyDictionary<string, SecurityLoginType> SecurityChallengeLoginTypes = new(new Dictionary<string, SecurityLoginType>(StringComparer.Ordinal)
    {
        ["FB"] = SecurityLoginType.Facebook,
        ["EMAIL_AUTHCODE"] = SecurityLoginType.WelkorEmailAuth,
        ["EMAIL_PASSWORD"] = SecurityLoginType.WelkorEmailPassword,
    });

    internal static readonly Logger Log = new(typeof(IdentityServiceUtils));

    /// <summary>
    /// A method whose number has no entry gives an empty text, not an exception.
    /// </summary>
    public static string ToServiceString(AuthenticationMethod method) => TextOf(authenticationMethodTexts, (int)method);

    public static string ToServiceString(SecurityLoginType type) => TextOf(securityLoginTypeTexts, (int)type);

    public static string ToServiceString(AdvertisementIdentitifer kind) => TextOf(advertisementIdentifierTexts, (int)kind);

    /// <summary>The first service text of a category in the map's order, or none.</summary>
    public static string? CategoryText(IdentityServiceErrorCategory category)
    {
        // Walks the array rather than the dictionary because the answer depends on the order of
        // the entries.
        foreach (KeyValuePair<string, IdentityServiceErrorCategory> pair in errorTexts)
        {
            if (pair.Value == category) return pair.Key;
        }
        return null;
    }

    /// <summary>
    /// The last arm takes in the SSO, e-mail and phone methods, and any method added later without
    /// an arm of its own.
    /// </summary>
    public static Snid ToSnid(AuthenticationMethod method) => method switch
    {
        AuthenticationMethod.Facebook => Snid.Facebook,
        AuthenticationMethod.AppleGameCenter => Snid.AppleGameCenter,
        AuthenticationMethod.GooglePlayGames => Snid.GoogleGames,
        _ => Snid.EmailLogin,
    };

    /// <summary>The account body: each key only when its argument is present, in a fixed order.</summary>
    public static string RequestJson(LoginCredentials? loginCredentials, string? locale, bool? marketingOptIn,
        IReadOnlyDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers, InstallCredentials? installCredentials,
        SecurityLoginCredentials? securityLoginCredentials)
    {
        var w = new JsonFragment(false);
        // Six is the most keys this body can hold, not the number written; with every argument
        // null the object stays empty.
        w.ObjectBegin(6);
        // ToJson and not ToString: the latter asks for the masked form, and the service needs the
        // real secret.
        if (loginCredentials != null) w.Put("login", loginCredentials.ToJson());
        if (securityLoginCredentials != null) w.Put("security_challenge_login", securityLoginCredentials.ToJson());
        if (locale != null) w.Put("locale", locale);
        // Only null leaves the key out. An explicit false is written, so a refusal differs from no
        // answer.
        if (marketingOptIn.HasValue) w.Put("marketing_opt_in", marketingOptIn.Value);
        if (advertisementIdentifiers != null)
        {
            // The dictionary becomes an array of objects, one per pair, such as
            // [{"type":"idfa","id":"x"}]. An empty dictionary still writes the key with an empty
            // array, while null omits it.
            w.ObjectKey("adv_metadata");
            w.ArrayBegin(advertisementIdentifiers.Count);
            foreach (KeyValuePair<AdvertisementIdentitifer, string> pair in advertisementIdentifiers)
            {
                w.ObjectBegin(2);
                w.Put("type", ToServiceString(pair.Key));
                w.Put("id", pair.Value);
                w.ObjectEnd();
            }
            w.ArrayEnd();
        }
        if (installCredentials != null) w.Put("install_credentials", installCredentials.ToJson());
        w.ObjectEnd();
        return w.ToString();
    }

    /// <summary>The token refresh body; "token" is always written.</summary>
    public static string RequestJson(InstallCredentials? installCredentials, SecurityLoginCredentials? securityLoginCredentials,
        string? ssoTokenValue, string? tokenValue)
    {
        // The SSO token comes before the token in this method's parameters, the reverse of
        // IdentityServiceBase.RefreshToken. Both are strings, so swapped arguments would compile.
        var w = new JsonFragment(false);
        w.ObjectBegin(4);
        if (installCredentials != null) w.Put("install_credentials", installCredentials.ToJson());
        if (securityLoginCredentials != null) w.Put("security_challenge_login", securityLoginCredentials.ToJson());
        if (ssoTokenValue != null) w.Put("sso_token", ssoTokenValue);
        w.Put("token", tokenValue);
        w.ObjectEnd();
        return w.ToString();
    }

    /// <summary>
    /// The range check covers enum values cast from arbitrary numbers: 3 with the three security
    /// login texts gives an empty string instead of an index exception.
    /// </summary>
    private static string TextOf(string[] texts, int number) => number >= 0 && number < texts.Length ? texts[number] : string.Empty;
}
