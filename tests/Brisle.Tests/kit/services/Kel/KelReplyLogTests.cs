using Welkor.Wdk.Services.Kel;

namespace Brisle.Tests.Kit.Services.Kel;

/// <summary>The game's logger and the shared digest are statics.</summary>
[Collection("KitStatics")]
public sealed class KelReplyLogTests : IDisposable
{
    private readonly KelLogCapture capture = new();

    public void Dispose() => capture.Dispose();

    [Fact]
    public void RepeatedRepliesAreNotedChangedOnesWrittenWholeAcrossInstances()
    {
        const string first = "{\"data\":[{\"experiment\":\"a\",\"variant\":\"on\"}]}";
        const string second = "{\"data\":[{\"experiment\":\"a\",\"variant\":\"off\"}]}";
        const string skipped = "{\"data\":[{\"experiment\":\"Brisle_DailyChallenge_Lists\",\"variant\":\"x\"}]}";

        // Each call stands for the reply handler of a new package, as at each login and resume.
        foreach (string reply in new[] { first, first, skipped, first, second, second, first }) KelReplyLog.Write(reply);

        Assert.Equal(new[]
        {
            "Kel Results: " + first,
            "Kel Results: Same as Previous Result",
            "Kel Results: Same as Previous Result",
            "Kel Results: " + second,
            "Kel Results: Same as Previous Result",
            "Kel Results: " + first,
        }, capture.Lines);
    }
}
