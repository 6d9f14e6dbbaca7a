/*
 * Pins the JSON form of the identity records: what they write, what they accept, and what they do
 * with odd input. RoundTrips pairs a wire text with the parser for it, and
 * RecordsWriteWhatTheyRead sends each text through parse, write and parse again. The remaining
 * tests take single rules: a wrong kind of value is skipped or leaves a default, while a duplicate
 * login throws. Some parsers take a string and others a JsonReader, which the Reader helper
 * builds.
 */
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;

namespace Brisle.Tests.Kit.Services.Identity;

public class IdentityRecordJsonTests
{
    private static readonly DateTime Issued = new(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Expires = Issued.AddHours(2);

    private static JsonReader Reader(string json) => new(json, 0);

    /// <summary>
    /// Each text is both the input and the exact output expected, so key order and the choice
    /// between quoted and bare numbers are part of the check. Ids travel as text: 9007199254740993
    /// is 2^53 + 1, which a double can't hold. The first row swaps GPG for GG before parsing,
    /// because the name that is written isn't one that is read.
    /// </summary>
    public static TheoryData<string, Func<string, object?>> RoundTrips => new()
    {
        { "{\"type\":\"GPG\",\"id\":\"p1\",\"secret\":\"s\"}", s => LoginCredentials.Parse(Reader(s.Replace("GPG", "GG"))) },
        { "{\"type\":\"EMAIL_PASSWORD\",\"id\":\"a@b\"}", s => SecurityLoginCredentials.Parse(Reader(s)) },
        { "{\"id\":\"9007199254740993\",\"secret\":\"abc\"}", s => InstallCredentials.Parse(s) },
        { "{\"token\":\"t\",\"issued_at\":\"1798365600\",\"expires_at\":\"1798372800\",\"auth_context\":[\"FB\"]}", s => WisToken.Parse(s) },
        { "{\"token\":\"t\",\"issued_at\":\"1798365600\",\"auth_context\":[]}", s => SsoToken.Parse(s) },
        { "{\"app_id\":5001,\"player_id\":\"77\",\"active\":true,\"logins\":[{\"sn_id\":47,\"wid\":\"77\"},{\"sn_id\":1,\"wid\":\"12\"}]}", s => GameAccount.Parse(s) },
        { "{\"app_id\":5001,\"player_id\":\"77\",\"active\":false}", s => GameAccount.Parse(s) },
        { "{\"id\":\"12\",\"name\":\"n\",\"email\":{\"id\":\"e\",\"verified\":true,\"marketing_opt_in\":false},\"facebook\":{\"verified\":true}}", s => UserAccount.Parse(s) },
        { "{\"id\":\"12\",\"name\":null}", s => UserAccount.Parse(s) },
        { "{\"game_account_id\":\"5\"}", s => AttachConflictDetails.Parse(Reader(s)) },
        { "{\"facebook\":{\"id\":\"f\",\"label\":\"F\"},\"email_password\":{}}", s => SecurityChallengeInfo.Parse(Reader(s)) },
        { "{\"code\":404,\"category\":\"wis.account.accountNotFound\",\"message\":\"m\",\"detail\":\"d\"}", s => IdentityServiceError.Parse(Reader(s)) },
        { "{\"install_credentials\":{\"id\":\"3\",\"secret\":\"x\"},\"game_account\":{\"app_id\":1,\"player_id\":\"3\",\"active\":true,\"logins\":[]},\"wis_token\":{\"token\":\"t\",\"issued_at\":\"0\",\"expires_at\":\"60\",\"auth_context\":[]}}", s => AccountCreated.Parse(Reader(s)) },
        { "{\"wis_token\":{\"token\":\"t\",\"issued_at\":\"0\",\"expires_at\":\"60\",\"auth_context\":[\"SSO\"]},\"sso_token\":{\"token\":\"u\",\"issued_at\":\"1\",\"auth_context\":[]}}", s => AccountUpdated.Parse(Reader(s)) },
        { "{\"user_account\":{\"id\":\"8\",\"name\":\"q\"}}", s => AccountInfo.Parse(Reader(s)) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void RecordsWriteWhatTheyRead(string json, Func<string, object?> parse)
    {
        // The parsers come back typed as object, so ToJson is looked up at run time through
        // dynamic.
        object record = parse(json)!;
        Assert.Equal(json, ((dynamic)record).ToJson().ToString());
        // Comparing the records as well as the text proves that the written form carries enough to
        // rebuild an equal value.
        Assert.Equal(record, parse(((dynamic)record).ToJson().ToString().Replace("GPG", "GG")));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("12")]
    [InlineData("null")]
    public void ANonObjectParsesAsNull(string json)
    {
        // Both kinds of entry point are covered: two parsers given a reader and one given the text
        // itself.
        Assert.Null(AccountCreated.Parse(Reader(json)));
        Assert.Null(GameAccount.Parse(json));
        Assert.Null(IdentityServiceError.Parse(Reader(json)));
    }

    [Fact]
    public void NestedNonObjectsAreSkippedAndTheRestStillReads()
    {
        // The array in place of game_account, and the unknown extra, must be consumed down to
        // their closing brackets. If the reader stopped inside either one, install_credentials
        // after them would be lost.
        AccountCreated created = AccountCreated.Parse(Reader("{\"game_account\":[1,{\"a\":2}],\"extra\":{\"x\":[]},\"install_credentials\":{\"id\":\"4\"}}"))!;
        Assert.Null(created.GameAccount);
        Assert.Equal(4, created.InstallCredentials!.Identifier);
        // Empty or null text gives null, the same answer as a value that isn't an object.
        Assert.Null(InstallCredentials.Parse(""));
        Assert.Null(WisToken.Parse((string?)null));
    }

    [Fact]
    public void GooglePlayGamesIsWrittenGpgButReadOnlyFromGg()
    {
        Assert.Equal("GPG", IdentityServiceUtils.ToServiceString(AuthenticationMethod.GooglePlayGames));
        Assert.Contains("\"type\":\"GPG\"", new LoginCredentials(AuthenticationMethod.GooglePlayGames, null, null).ToJson().ToString());
        // An unrecognised type text doesn't fail the parse; the record comes out as WelkorSso.
        Assert.Equal(AuthenticationMethod.WelkorSso, LoginCredentials.Parse(Reader("{\"type\":\"GPG\"}"))!.Type);

        // In a list, unrecognised names are dropped instead of becoming WelkorSso, so of the four
        // entries only FB and GG survive.
        WisToken token = WisToken.Parse("{\"token\":\"t\",\"auth_context\":[\"FB\",\"GG\",\"GPG\",\"??\"]}")!;
        Assert.True(token.AuthenticationContexts!.SetEquals(new[] { AuthenticationMethod.Facebook, AuthenticationMethod.GooglePlayGames }));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void NumbersOutsideAnEnumerationAreWrittenEmpty(int number)
    {
        Assert.Equal("", IdentityServiceUtils.ToServiceString((AuthenticationMethod)number));
        // The two smaller enumerations have their own undefined numbers, so 8 is swapped for 3
        // here and for 4 below, while -1 goes to all three unchanged.
        Assert.Equal("", IdentityServiceUtils.ToServiceString((SecurityLoginType)(number == 8 ? 3 : number)));
        Assert.Equal("", IdentityServiceUtils.ToServiceString((AdvertisementIdentitifer)(number == 8 ? 4 : number)));
    }

    /// <summary>
    /// The cases are letters, a fraction, a number beyond 64 bits (20 digits) and JSON null. None
    /// of them throws; the field keeps its default and the rest of the record still reads.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("\"1.5\"")]
    [InlineData("\"99999999999999999999\"")]
    [InlineData("null")]
    public void UnparsableDecimalTextsLeaveDefaults(string text)
    {
        WisToken token = WisToken.Parse("{\"token\":\"t\",\"issued_at\":" + text + ",\"expires_at\":" + text + "}")!;
        Assert.Equal(DateTime.MinValue, token.ExpiresAt);
        Assert.Equal(DateTime.MinValue, token.IssuedAt);
        // A key that is absent leaves null, not an empty collection; the same goes for the logins
        // below.
        Assert.Null(token.AuthenticationContexts);
        GameAccount account = GameAccount.Parse("{\"player_id\":" + text + "}")!;
        Assert.Equal(default, account.PlayerId);
        Assert.Null(account.Logins);
    }

    /// <summary>
    /// These texts do parse as numbers, yet an id has to be positive to be stored. Dates differ:
    /// there "0" is a valid value, the epoch itself.
    /// </summary>
    [Theory]
    [InlineData("\"0\"")]
    [InlineData("\"-5\"")]
    public void ZeroOrNegativeIdsStayUnset(string text)
    {
        Assert.Equal(default, GameAccount.Parse("{\"player_id\":" + text + "}")!.PlayerId);
        Assert.Equal(default, UserAccount.Parse("{\"id\":" + text + "}")!.Id);
        Assert.Equal(default, AttachConflictDetails.Parse(Reader("{\"game_account_id\":" + text + "}"))!.RemotePlayerId);
    }

    [Fact]
    public void DatesAreSecondsSinceTheEpochAsText()
    {
        var token = new WisToken("t", Issued, Expires, null);
        // The two numbers differ by 7200, the two hours between Issued and Expires. Null contexts
        // are written as an explicit null, not left out.
        Assert.Equal("{\"token\":\"t\",\"issued_at\":\"1798365600\",\"expires_at\":\"1798372800\",\"auth_context\":null}", token.ToJson().ToString());
        Assert.Equal(Expires, WisToken.Parse(token.ToJson().ToString())!.ExpiresAt);
    }

    [Fact]
    public void LoginsNeedADefinedNetworkAndAParsableWid()
    {
        // Only the first and last entries survive. Network 2 isn't defined, "x" is no number, and
        // the fourth entry names no network; each is dropped without failing the others. The
        // unknown array in the last entry is skipped and doesn't cost it its place.
        GameAccount account = GameAccount.Parse(
            "{\"logins\":[{\"sn_id\":1,\"wid\":\"10\"},{\"sn_id\":2,\"wid\":\"11\"},{\"sn_id\":13,\"wid\":\"x\"},{\"wid\":\"12\"},{\"sn_id\":47,\"wid\":\"13\",\"more\":[1]}]}")!;
        Assert.Equal(new Dictionary<Snid, Wid> { [Snid.Facebook] = new Wid(10), [Snid.WisGameAccount] = new Wid(13) }, account.Logins);
    }

    [Fact]
    public void ASecondLoginForOneNetworkFailsTheParse()
    {
        // Unlike an unusable login, a repeated network is not dropped quietly. The exception
        // leaves the parser, and the identity service turns it into its "Failed to parse result."
        // error.
        Assert.ThrowsAny<Exception>(() => GameAccount.Parse("{\"logins\":[{\"sn_id\":1,\"wid\":\"10\"},{\"sn_id\":1,\"wid\":\"11\"}]}"));
    }

    [Fact]
    public void GameAccountConstructorReplacesNullLogins()
    {
        // The constructor turns null into an empty collection, so logins is written as []. A
        // parsed account without the key keeps null and writes no logins at all.
        var account = new GameAccount(true, 3, null, new Pid(4));
        Assert.NotNull(account.Logins);
        Assert.Equal("{\"app_id\":3,\"player_id\":\"4\",\"active\":true,\"logins\":[]}", account.ToJson().ToString());
    }

    [Fact]
    public void FacebookStateSkipsConnected()
    {
        // The connected value is nested two levels deep and has to be skipped whole for verified
        // to be reached.
        Assert.True(FacebookState.Parse("{\"connected\":{\"deep\":[1]},\"verified\":true}")!.Verified);
    }

    /// <summary>
    /// A null token or id doesn't throw. The constructor leaves the other values at their defaults,
    /// even though usable ones were passed in.
    /// </summary>
    [Fact]
    public void ConstructorChecksLeaveRecordsUnset()
    {
        Assert.Null(new WisToken(null!, Issued, Expires, new HashSet<AuthenticationMethod>()).AuthenticationContexts);
        Assert.Equal(default, new WisToken(null!, Issued, Expires, null).ExpiresAt);
        Assert.Equal(default, new SsoToken(null!, Issued, null).IssuedAt);
        Assert.False(new EmailState(null!, true, true).Verified);
    }

    /// <summary>
    /// An unknown or null category becomes Unknown, while code and message are still kept.
    /// </summary>
    [Theory]
    [InlineData("\"wis.auth.codeInvalid\"", IdentityServiceErrorCategory.InvalidAuthToken)]
    [InlineData("\"d6.account.extLogin.attached.to.other.account\"", IdentityServiceErrorCategory.ExtLoginAttachedToDifferentAccount)]
    [InlineData("\"wis.somethingNew\"", IdentityServiceErrorCategory.Unknown)]
    [InlineData("null", IdentityServiceErrorCategory.Unknown)]
    public void ErrorCategoriesAreLookedUpInTheMap(string category, IdentityServiceErrorCategory expected)
    {
        IdentityServiceError error = IdentityServiceError.Parse(Reader("{\"code\":7,\"category\":" + category + ",\"message\":\"m\"}"))!;
        Assert.Equal(new IdentityServiceError(7, expected, "m", null), error);
    }

    /// <summary>
    /// Text is kept without its quotes and other values as their JSON text, so a caller can't tell
    /// the number 12 from the text "12". JSON null stays null.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":[1,true,null]}", "{\"a\":[1,true,null]}")]
    [InlineData("12", "12")]
    [InlineData("\"plain\"", "plain")]
    [InlineData("null", null)]
    public void DetailKeepsTextOrTheJsonOfAnyOtherValue(string detail, string? expected)
    {
        Assert.Equal(expected, IdentityServiceError.Parse(Reader("{\"detail\":" + detail + "}"))!.Detail);
    }

    /// <summary>
    /// Several texts can lead to one category, but only one is written back. An error read from the
    /// d6 text for an account attached elsewhere is therefore written with the wis text. Categories
    /// that have no text of their own are written as unknown.
    /// </summary>
    [Theory]
    [InlineData(IdentityServiceErrorCategory.ExtLoginAttachedToDifferentAccount, "wis.account.extLoginAttachedToDifferentAccount")]
    [InlineData(IdentityServiceErrorCategory.AuthMethodAlreadyAttached, "wis.account.sameProviderExtLoginAlreadyAttached")]
    [InlineData(IdentityServiceErrorCategory.NoConnection, "unknown")]
    [InlineData(IdentityServiceErrorCategory.Unknown, "unknown")]
    public void ErrorWritesTheFirstTextOfItsCategory(IdentityServiceErrorCategory category, string text)
    {
        Assert.Equal("{\"code\":1,\"category\":\"" + text + "\",\"message\":null,\"detail\":null}",
            new IdentityServiceError(1, category, null, null).ToJson().ToString());
    }

    [Fact]
    public void SecurityChallengeOptionsAreUnwrapped()
    {
        // ParseUnwrapping reads the options from inside security_challenge_options and ignores the
        // sibling x. A label that is missing stays null.
        SecurityChallengeInfo info = SecurityChallengeInfo.ParseUnwrapping(Reader("{\"x\":1,\"security_challenge_options\":{\"email_authcode\":{\"id\":\"e\"}}}"))!;
        Assert.Equal(new SecurityChallengeInfo(null, new SecurityChallengeInfo.Option("e", null), null), info);
    }

    /// <summary>
    /// The undefined method 99 falls back to EmailLogin, the same network that WelkorSso gives.
    /// </summary>
    [Theory]
    [InlineData(AuthenticationMethod.Facebook, Snid.Facebook)]
    [InlineData(AuthenticationMethod.AppleGameCenter, Snid.AppleGameCenter)]
    [InlineData(AuthenticationMethod.GooglePlayGames, Snid.GoogleGames)]
    [InlineData(AuthenticationMethod.WelkorSso, Snid.EmailLogin)]
    [InlineData((AuthenticationMethod)99, Snid.EmailLogin)]
    public void LoginMethodsMapToNetworks(AuthenticationMethod method, Snid snid)
    {
        Assert.Equal(snid, IdentityServiceUtils.ToSnid(method));
    }
}
