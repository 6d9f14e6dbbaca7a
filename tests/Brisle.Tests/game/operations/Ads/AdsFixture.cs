/*
 * Builds the setting shared by the advertising tests: a shell fixture, a scripted advertising
 * service and the AdsHelper under test on its tagged object. The constructor puts market, stored
 * consent and script in place before it adds the helper, so that the helper meets them from its
 * first moment. Tests then advance time with Frame or Seconds and read Sdk.Calls, Heard and Logs.
 */
using Brisle.Ads;
using Brisle.Operations;
using Brisle.Platform.Android;
using Brisle.Platform.Sdk;
using Brisle.Platform.Storage;
using Brisle.Tests.game.shell;
using Brisle.Utilities;

namespace Brisle.Tests.game.operations.Ads;

/// <summary>A headless device with the scripted advertising service and the controller on its tagged object.</summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly ShellFixture F;
    public readonly AdsSdk Sdk;
    public readonly AdsHelper Helper;
    /// <summary>Start messages and "InterstitialShown", in order.</summary>
    public readonly List<string> Heard = new();
    public readonly List<(Brisle.Platform.Engine.LogType Type, string Message)> Logs = new();

    /// <param name="script">The service's script, as the desktop flag writes it.</param>
    public AdsFixture(string script = "init=0,load=0", DeviceProfile? profile = null, bool amazon = false, CCPAStatus stored = CCPAStatus.CCPANone)
    {
        F = new ShellFixture(profile);
        F.Host.Log.MessageLogged += (m, _, t) => Logs.Add((t, m));
        if (amazon)
        {
            // The market is chosen through a build configuration file in the resource folder, so
            // the file and the new TextResources must exist before the helper is added.
            string folder = Path.Combine(F.Host.DataPath, "res");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "buildConfig.json"), "{\"MarketType\":1}");
            F.Host.Set(new TextResources(folder));
        }
        F.Host.Preferences.SetInt(CCPAHelper.ccpaKey, (int)stored);
        Sdk = AdsSdk.For(F.Host);
        Sdk.Script = AdsScript.Parse(script);
        var ads = F.Scene.CreateObject(AdsHelper.SceneTag);
        ads.Tag = AdsHelper.SceneTag;
        Helper = ads.AddComponent<AdsHelper>();
        // Heard shares one list among the three messages, so a test can also check their order
        // relative to each other.
        TessarineMessenger.AddListener(TessarineMessengerEvents.StartNewGame, () => Heard.Add("new"));
        TessarineMessenger.AddListener(TessarineMessengerEvents.StartReplayGame, () => Heard.Add("replay"));
        TessarineMessenger.AddListener(TessarineMessengerEvents.InterstitialShown, () => Heard.Add("shown"));
    }

    public void Frame() => F.Scene.Step(1f / 60f);
    public void Seconds(float s) => F.Scene.StepSeconds(s);

    /// <summary>The service's calls, without its events.</summary>
    public List<string> CallsOnly() => Sdk.Calls.Where(c => !c.StartsWith("event ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Include the opening bracket in the prefix, as in "RequestBanner(", to keep out calls whose
    /// names merely begin alike; recorded events start with "event " and so do not match it.
    /// </summary>
    public int Count(string callPrefix) => Sdk.Calls.Count(c => c.StartsWith(callPrefix, StringComparison.Ordinal));

    public void Dispose() => F.Dispose();
}
