/*
 * Checks how Kel replies, already deserialized into dictionaries, become results keyed by
 * experiment. ParseAssignments reads variants or errors and ParseEvents reads success flags. In
 * both, an error reported for one experiment stays with that experiment, while a missing required
 * key makes the whole parse throw.
 */
using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Kel;

namespace Brisle.Tests.Kit.Services.Kel;

public class KelReplyParserTests
{
    private static Dictionary<string, object> Reply(string json) => (Dictionary<string, object>)Json.Deserialize(json)!;

    [Fact]
    public void EntriesAreVariantsOrErrorsAndALaterEntryReplacesAnEarlierOne()
    {
        // Experiment a appears twice, and its later entry wins with "on". Entry b carries an error
        // in place of a variant, c has no eventPayload, and d has an empty variant.
        AssignmentsResult result = KelReplyParser.ParseAssignments(Reply(
            "{\"data\":[" +
            "{\"experiment\":\"a\",\"variant\":\"old\",\"variables\":{}}," +
            "{\"experiment\":\"b\",\"error\":{\"code\":\"VARIANT_NOT_FOUND\",\"message\":\"none here\"}}," +
            "{\"experiment\":\"a\",\"variant\":\"on\",\"eventPayload\":\"p\",\"variables\":{\"enabled\":\"true\",\"n\":3,\"o\":{}}}," +
            "{\"experiment\":\"c\",\"variant\":\"v\",\"variables\":{}}," +
            "{\"experiment\":\"d\",\"variant\":\"\",\"variables\":{}}]}"));

        Assert.True(result.IsSuccessful);
        Dictionary<string, KelAssignmentResult> map = result.Assignments!;
        // The keys are sorted first, so the order of the map isn't part of the check.
        Assert.Equal(new[] { "a", "b", "c", "d" }, map.Keys.Order());
        Assert.All(map.Values, r => Assert.True(r.IsErrorChecked));
        Assert.Equal(("on", "p"), (map["a"].Variant, map["a"].Payload));
        // Only text variables are kept: the number n and the object o are dropped without an
        // error.
        Assert.Equal(new Dictionary<string, string> { ["enabled"] = "true" }, map["a"].Variables);
        Assert.False(map["b"].PeekSuccessful());
        Assert.Equal((AssignmentError.VariantNotFound, "none here"), (map["b"].ErrorInfo!.Error, map["b"].ErrorInfo!.Message));
        Assert.Null(map["c"].Payload);
        Assert.Equal("v", map["c"].Variant);
        // An empty variant counts as success, but the result has neither experiment nor variant;
        // only the map key still says which experiment it was.
        Assert.True(map["d"].PeekSuccessful());
        Assert.Null(map["d"].Experiment);
        Assert.Null(map["d"].Variant);
    }

    /// <summary>
    /// The cases are no data, data that isn't a list, no experiment, neither variant nor error, an
    /// experiment that isn't text, and an error without its message.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"data\":{}}")]
    [InlineData("{\"data\":[{\"variant\":\"v\"}]}")]
    [InlineData("{\"data\":[{\"experiment\":\"a\"}]}")]
    [InlineData("{\"data\":[{\"experiment\":5,\"variant\":\"v\"}]}")]
    [InlineData("{\"data\":[{\"experiment\":\"a\",\"error\":{\"code\":\"X\"}}]}")]
    public void AMissingRequiredKeyThrows(string json)
    {
        Assert.ThrowsAny<Exception>(() => KelReplyParser.ParseAssignments(Reply(json)));
    }

    [Fact]
    public void EventRepliesGiveOneResultPerExperiment()
    {
        // Here an error is a bare code, not an object with code and message as in assignments. A
        // failure that gives no code, as for c, becomes Unknown.
        LogEventsResult result = KelReplyParser.ParseEvents(Reply(
            "{\"data\":[{\"experiment\":\"a\",\"success\":true},{\"experiment\":\"b\",\"success\":false,\"error\":\"INVALID_EVENT_PAYLOAD\"},{\"experiment\":\"c\",\"success\":false}]}"));
        Assert.True(result.LoggedEvents!["a"].PeekSuccessful());
        Assert.Equal(LogEventError.InvalidEventPayload, result.LoggedEvents["b"].ErrorInfo!.Error);
        Assert.Equal(LogEventError.Unknown, result.LoggedEvents["c"].ErrorInfo!.Error);
        // The success flag is required: its absence throws and isn't read as false.
        Assert.ThrowsAny<Exception>(() => KelReplyParser.ParseEvents(Reply("{\"data\":[{\"experiment\":\"a\"}]}")));
    }
}
