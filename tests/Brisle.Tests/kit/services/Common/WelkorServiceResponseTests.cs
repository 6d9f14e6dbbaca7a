/*
 * Tests how ServiceUtils.ParseWsr reads a response envelope and picks its data or error side, and
 * how the read-only collection parsers treat arrays, objects and null. The parsers passed in
 * return short strings such as "data:1", made by Seen and CollectionsValue, so one comparison
 * shows both which side ran and what its reader held.
 */
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Common;
using static Brisle.Tests.Kit.Services.Common.ServiceResults;

namespace Brisle.Tests.Kit.Services.Common;

public class WelkorServiceResponseTests
{
    /// <summary>What a parser saw: the member "v" of the object at its reader, or "none" without a reader.</summary>
    private static string Seen(JsonReader? reader, string side) =>
        reader == null ? side + ":none" : side + ":" + CollectionsValue(reader);

    /// <summary>
    /// An object without "v" gives "{}" and a JSON null gives "null", which keeps both apart from
    /// the "none" of a missing reader. The invariant culture keeps numbers the same on each
    /// machine.
    /// </summary>
    private static string CollectionsValue(JsonReader reader) => reader.ReadObject() switch
    {
        Dictionary<string, object> map => map.TryGetValue("v", out object? v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)! : "{}",
        null => "null",
        object other => other.ToString()!,
    };

    /// <summary>
    /// Codes from 200 to 299 choose the data side, so 199 and 300 choose the error side. A missing
    /// code counts as 0, and so do the string "200" and the fraction 1.5. In the second row
    /// http_code comes last, so the side can be chosen only after the whole object has been read. A
    /// member that is present but null still gets a reader, hence "error:null" and not
    /// "error:none".
    /// </summary>
    [Theory]
    [InlineData("{\"http_code\":200,\"data\":{\"v\":1}}", 200, 0, "data:1")]
    [InlineData("{\"data\":{\"v\":2},\"success\":true,\"status_code\":5,\"extra\":[1,{}],\"http_code\":299}", 299, 5, "data:2")]
    [InlineData("{\"http_code\":200}", 200, 0, "data:none")]
    [InlineData("{\"data\":{\"v\":1}}", 0, 0, "error:none")]
    [InlineData("{\"http_code\":404,\"data\":{\"v\":1},\"error_data\":{\"v\":\"gone\"}}", 404, 0, "error:gone")]
    [InlineData("{\"http_code\":199,\"error_data\":null}", 199, 0, "error:null")]
    [InlineData("{\"http_code\":300,\"error_data\":{\"v\":3}}", 300, 0, "error:3")]
    [InlineData("{\"http_code\":\"200\",\"status_code\":1.5,\"data\":{\"v\":1}}", 0, 0, "error:none")]
    public void TheHttpCodeChoosesTheSideAndItsParserReadsTheMemberLater(string text, int httpCode, int statusCode, string seen)
    {
        WelkorServiceResponse<string, string> envelope =
            ServiceUtils.ParseWsr(Ok(text, text), r => Seen(r, "data"), r => Seen(r, "error"))!;

        Assert.Equal((httpCode, statusCode), (envelope.HttpCode, envelope.StatusCode));
        Assert.Equal(seen, envelope.Result.Match(l => l, r => r));
    }

    /// <summary>
    /// Valid JSON of another kind, broken or cut-off JSON and empty text all give null instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("<html>")]
    [InlineData("{\"http_code\":200,\"data\":{\"v\"")]
    [InlineData("")]
    public void TextThatIsNoEnvelopeGivesNone(string text)
    {
        Assert.Null(ServiceUtils.ParseWsr(Ok(text, text), r => Seen(r, "data"), r => Seen(r, "error")));
    }

    [Fact]
    public void AnErrorAnswerIsReadFromItsResponseAndATaskPassesFaultsOn()
    {
        // Failed sets no value, so the envelope can only come from the text of its response.
        const string text = "{\"http_code\":403,\"error_data\":{\"v\":\"denied\"}}";
        WelkorServiceResponse<string, string> envelope = Ended.ValueOf(ServiceUtils.ParseWsr(
            Task.FromResult(Failed<string>(403, "pbr.auth.Expired", "m", text: text)), r => Seen(r, "data"), r => Seen(r, "error")))!;
        Assert.Equal("error:denied", envelope.Result.Match(l => l, r => r));
        Assert.Null(ServiceUtils.ParseWsr(Unanswered<string>(), r => Seen(r, "data"), r => Seen(r, "error")));

        var fault = new InvalidOperationException("x");
        // The task form lets the fault through as it is, unlike the ServiceUtils calls that turn
        // it into an error value.
        Assert.Same(fault, Ended.FaultOf(ServiceUtils.ParseWsr(Task.FromException<ServiceClientResult<string>>(fault),
            r => Seen(r, "data"), r => Seen(r, "error"))));
    }

    [Fact]
    public void CollectionsAreReadOnlyAndNullGivesNone()
    {
        Assert.Equal(new long?[] { 1, 2 }, ServiceUtils.ParseReadOnlyCollection(new JsonReader("[1,2]", 0), r => r.ReadLong()));
        Assert.Equal(3L, ServiceUtils.ParseReadOnlyDictionary(new JsonReader("{\"a\":3}", 0), r => r.ReadLong())!["a"]);
        // A JSON null gives null and not an empty collection, so callers must tell the two apart.
        Assert.Null(ServiceUtils.ParseReadOnlyCollection(new JsonReader("null", 0), r => r.ReadLong()));
        Assert.Null(ServiceUtils.ParseReadOnlyDictionary(new JsonReader("null", 0), r => r.ReadLong()));
    }
}
