/*
 * Checks the conversion SDK's record of calls, the masking of its key and the delivery of its
 * callbacks. Calls are recorded at once, in memory and in a file under the host's data folder,
 * while raised callbacks wait for the next frame. Receiver stands at the far end and notes what
 * reaches it.
 */
using Brisle.Platform.Sdk;

namespace Brisle.Tests.Platform.Sdk;

public sealed class ConversionSdkTests : IDisposable
{
    private readonly SceneHarness harness = new();
    private readonly ConversionSdk sdk;

    public ConversionSdkTests() => sdk = ConversionSdk.For(harness.Host);

    public void Dispose() => harness.Dispose();

    private sealed class Receiver : IConversionDataReceiver
    {
        /// <summary>
        /// One list for all four callbacks, so their order relative to each other can be checked.
        /// </summary>
        public List<string> Calls { get; } = new();
        public void ConversionDataReceived(string conversionData) => Calls.Add("received " + conversionData);
        public void ConversionDataFailed(string error) => Calls.Add("failed " + error);
        public void AppOpenAttributionReceived(string attributionData) => Calls.Add("open received " + attributionData);
        public void AppOpenAttributionFailed(string error) => Calls.Add("open failed " + error);
    }

    [Fact]
    public void EveryCallIsRecordedInOrderAndWrittenToItsFileWithTheKeyMasked()
    {
        Assert.Same(sdk, ConversionSdk.For(harness.Host));
        sdk.SetIsDebug(true);
        // The key has 18 characters, so the record shows 14 stars and the last four. The null app
        // id is written as an empty field.
        sdk.InitSdk("devkey-SECRET-9xyz", null, new Receiver());
        sdk.StartSdk();
        sdk.SendEvent("app_open", null);
        sdk.SendEvent("1st_game_end", new Dictionary<string, string> { ["result"] = "success" });
        sdk.Log("ConversionDataReceived", "{\"a\":1}");

        string[] expected =
        [
            "setIsDebug\tdebug=true",
            "initSdk\tdevKey=**************9xyz\tappId=\treceiver=true",
            "startSdk",
            "sendEvent\tname=app_open",
            "sendEvent\tname=1st_game_end\tresult=success",
            "log\tmethod=ConversionDataReceived\ttext={\"a\":1}",
        ];
        Assert.Equal(expected, sdk.Calls.Select(c => c.ToLine()));
        string file = File.ReadAllText(Path.Combine(harness.Host.DataPath, "conversion-calls"));
        // The file is compared as one text, so every line, the last included, must end in a plain
        // "\n" on any platform.
        Assert.Equal(string.Join("\n", expected) + "\n", file);
        Assert.DoesNotContain("SECRET", file);
        // Only the record is masked; the property still returns the full key.
        Assert.Equal("devkey-SECRET-9xyz", sdk.DevKey);
        Assert.True(sdk.IsDebug && sdk.IsStarted);
        Assert.Null(sdk.Events[0].Values);
        Assert.Equal("success", sdk.Events[1].Values!["result"]);
    }

    [Fact]
    public void CallbacksReachTheReceiverOnALaterFrameInTheOrderSupplied()
    {
        // Before initialisation there is no one to tell.
        sdk.RaiseConversionDataReceived("{}");
        // This frame gives the early callback its chance to run. The final list has four entries,
        // so it was not kept for the receiver set later.
        harness.Frame();

        var receiver = new Receiver();
        sdk.InitSdk("key", null, receiver);
        sdk.RaiseConversionDataReceived("{\"af_status\":\"Organic\"}");
        sdk.RaiseConversionDataFailed("timeout");
        sdk.RaiseAppOpenAttributionReceived("{\"link\":\"x\"}");
        sdk.RaiseAppOpenAttributionFailed("none");
        Assert.Empty(receiver.Calls);
        harness.Frame();
        Assert.Equal(["received {\"af_status\":\"Organic\"}", "failed timeout", "open received {\"link\":\"x\"}", "open failed none"], receiver.Calls);
    }

    /// <summary>
    /// Up to four characters are hidden entirely. Beyond that the last four show: "abcde" gives one
    /// star and "bcde".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abcd", "****")]
    [InlineData("abcde", "*bcde")]
    public void TheMaskShowsOnlyTheLastCharacters(string key, string masked) => Assert.Equal(masked, ConversionSdk.Masked(key));
}
