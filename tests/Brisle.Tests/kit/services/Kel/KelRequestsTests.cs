/*
 * Checks the request bodies that KelRequests builds for assignments and events, without a client
 * or a session. Each body goes through Json.Serialize and is compared as one string, so a changed
 * key order fails just as a changed value does.
 */
using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Kel;

namespace Brisle.Tests.Kit.Services.Kel;

public class KelRequestsTests
{
    /// <summary>
    /// The cast value 7 matches none of the three names above it and still expects "production", so
    /// an unmapped environment falls back instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(KelEnvironment.Production, "production")]
    [InlineData(KelEnvironment.Staging, "staging")]
    [InlineData(KelEnvironment.Development, "development")]
    [InlineData((KelEnvironment)7, "production")]
    public void EnvironmentsAreWrittenAsText(KelEnvironment environment, string text)
    {
        Assert.Equal(text, KelRequests.EnvironmentText(environment));
    }

    [Fact]
    public void AssignmentsBodyKeepsItsKeyOrderAndSkipsEmptyNames()
    {
        var body = KelRequests.Assignments("5001", 3, new Wid(42), new[] { "a", null, "", "b" }, KelEnvironment.Development, false,
            new Dictionary<string, string> { ["request.client.appversion"] = "1.2.3" });
        Assert.Equal(
            "{\"appId\":\"5001\",\"clientId\":3,\"debug\":false,\"wid\":\"42\",\"assignments\":[{\"experiment\":\"a\"},{\"experiment\":\"b\"}]," +
            "\"environment\":\"development\",\"includeGamewideExperiments\":false,\"attributes\":{\"request.client.appversion\":\"1.2.3\"}}",
            Json.Serialize(body));
        // With no names the key stays as an empty array and isn't dropped; null attributes are
        // accepted as well.
        Assert.Contains("\"assignments\":[]", Json.Serialize(KelRequests.Assignments("5001", 3, new Wid(42), Array.Empty<string>(), KelEnvironment.Production, true, null)));
    }

    [Fact]
    public void EventsBodyLeavesNullEventsOut()
    {
        // The null placed before this event must leave no null entry behind in the array.
        var kelEvent = new KelEvent("a", KelEventType.Result, "p", new Dictionary<string, string> { ["k"] = "v" });
        Assert.Equal(
            "{\"appId\":\"5001\",\"clientId\":3,\"debug\":false,\"wid\":\"42\",\"environment\":\"staging\"," +
            "\"events\":[{\"experiment\":\"a\",\"type\":\"result\",\"eventPayload\":\"p\",\"attributes\":{\"k\":\"v\"}}]}",
            Json.Serialize(KelRequests.Events("5001", 3, new Wid(42), new[] { null, kelEvent }, KelEnvironment.Staging)));
    }
}
