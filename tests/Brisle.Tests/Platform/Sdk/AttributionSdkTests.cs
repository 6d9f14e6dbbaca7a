/*
 * Checks the attribution SDK's record of calls and the timing of its callbacks. Calls are kept in
 * memory and written to a file in the host's data folder, while answers and attribution changes
 * are queued and delivered when the harness runs a frame. Tests therefore assert twice, once right
 * after the call, when nothing may have arrived, and once after a frame.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;

namespace Brisle.Tests.Platform.Sdk;

public sealed class AttributionSdkTests : IDisposable
{
    private readonly SceneHarness harness = new();
    private readonly AttributionSdk sdk;

    public AttributionSdkTests() => sdk = AttributionSdk.For(harness.Host);

    public void Dispose() => harness.Dispose();

    [Fact]
    public void EveryCallIsRecordedInOrderAndWrittenOneLineACallToItsFile()
    {
        Assert.Same(sdk, AttributionSdk.For(harness.Host));
        var config = new AttributionConfig("tok123", AttributionEnvironment.Production) { AttributionChanged = _ => { } };
        sdk.Start(config);
        var appOpen = new AttributionEvent("ab12cd");
        appOpen.AddCallbackParameter("event_name", "app_open");
        // The newline, tab and backslash test the escaping. Tabs separate fields and newlines
        // separate calls, so a raw one inside a value would break the line format.
        appOpen.AddCallbackParameter("note", "two\nlines\tand a \\");
        sdk.TrackEvent(appOpen);
        appOpen.AddCallbackParameter("late", "x");
        sdk.ForgetDevice();
        sdk.RequestTrackingAuthorization(_ => { });

        string[] expected =
        [
            "start\tappToken=tok123\tenvironment=Production\tlogLevel=Info\tsendInBackground=false\teventBuffering=false\tlaunchDeferredDeepLink=true\tattributionCallback=true",
            "trackEvent\ttoken=ab12cd\tevent_name=app_open\tnote=two\\nlines\\tand a \\\\",
            "forgetDevice",
            "requestTrackingAuthorization",
        ];
        Assert.Equal(expected, sdk.Calls.Select(c => c.ToLine()));
        Assert.Equal(expected, File.ReadAllLines(Path.Combine(harness.Host.DataPath, "attribution-calls")));
        Assert.Same(config, sdk.Configuration);
        // What was tracked is what the event held then, not what was added afterwards.
        Assert.Equal(["event_name", "note"], sdk.Events.Single().CallbackParameters.Select(p => p.Key));
        Assert.Equal("app_open", sdk.Calls[1]["event_name"]);
        Assert.Equal(1, sdk.ForgetRequests);
    }

    [Fact]
    public void OnAndroidTheAuthorizationRequestWaitsForATestAndItsAnswerComesOnALaterFrame()
    {
        var answers = new List<(int Status, int Frame)>();
        int frame = 0;
        sdk.RequestTrackingAuthorization(s => answers.Add((s, frame)));
        // The callback reads the variable when it runs, not when it is passed. The loop leaves it
        // at 5, so an answer in the next frame is noted as (2, 5).
        for (; frame < 5; frame++) harness.Frame();
        Assert.Empty(answers);
        Assert.Equal(1, sdk.PendingAuthorizations);

        sdk.AnswerTrackingAuthorization(2);
        Assert.Empty(answers);
        harness.Frame();
        // Nothing is pending any more, so this second answer is dropped and the list keeps its
        // single entry.
        sdk.AnswerTrackingAuthorization(3);
        harness.Frame();
        Assert.Equal([(2, 5)], answers);
        Assert.Equal(0, sdk.PendingAuthorizations);
    }

    [Fact]
    public void ElsewhereTheAuthorizationRequestIsAnsweredByItselfOnTheNextFrame()
    {
        // The platform is changed before the request, which then takes the scripted answer without
        // a call to AnswerTrackingAuthorization.
        AppFacts.Of(harness.Host).Platform = "Other";
        sdk.AuthorizationAnswer = 3;
        var answers = new List<int>();
        sdk.RequestTrackingAuthorization(answers.Add);
        Assert.Empty(answers);
        harness.Frame();
        Assert.Equal([3], answers);
    }

    [Fact]
    public void AnAttributionChangeReachesTheStartedCallbackOnALaterFrameOnly()
    {
        var record = new AttributionRecord { TrackerName = "Organic", Network = "net", AdId = "ad" };
        // No callback is registered yet. The change is not saved for later either: if it were, the
        // final list would hold the record twice.
        sdk.ChangeAttribution(record);
        harness.Frame();

        var received = new List<AttributionRecord>();
        sdk.Start(new AttributionConfig("tok123", AttributionEnvironment.Sandbox) { AttributionChanged = received.Add });
        sdk.ChangeAttribution(record);
        Assert.Empty(received);
        harness.Frame();
        Assert.Equal([record], received);
    }
}
