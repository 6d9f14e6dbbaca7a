/*
 * Checks how acceptance of the terms and the privacy policy is recorded, asked for again and
 * linked to. A test builds one or more Start objects; passing the folder of an earlier one
 * imitates the next launch with its stored preferences. The order matters: the Start constructor
 * sets up the scene and the listeners, the test may then write preferences, and Construct brings
 * up the manager that reads them. Experiment answers arrive through FakeExperiments followed by
 * the ExperimentsAvailable message, and the results are read from Heard, Optional, the scene, the
 * log and the preferences.
 */
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Tests.game.operations.Experiments;
using Brisle.Utilities;
using Keys = Brisle.Utilities.TessarinePreferenceKeys;

namespace Brisle.Tests.game.operations.Consent;

public class TosPpManagerTests
{
    /// <summary>One start of the game on a data folder: a scene with the coordinator and a stand-in popup template.</summary>
    private sealed class Start : IDisposable
    {
        public readonly GameTestHost Host;
        public readonly Scene Scene;
        public readonly FakeExperiments Experiments;
        public readonly List<string> Log;
        public readonly List<string> Heard = new();
        public readonly List<(int Tos, int Pp)> Optional = new();
        /// <summary>
        /// Stays null until Construct runs, so a test that writes preferences first must not use it
        /// before then.
        /// </summary>
        public TosPpManager Manager = null!;

        public Start(string? folder = null, bool withCoordinator = true)
        {
            Host = new GameTestHost(folder);
            Log = Host.CaptureLog();
            Scene = new Scene(Host.Context, Host.Clock);
            SceneObject ops = Scene.CreateObject("MainOperations");
            ops.Tag = OperationServices.MainOperationsTag;
            Experiments = ops.AddComponent<FakeExperiments>();
            if (withCoordinator)
            {
                TosPpCoordinator coordinator = ops.AddComponent<TosPpCoordinator>();
                coordinator._rect = Scene.CreateObject("Popups").AddComponent<UiRect>();
                coordinator._tosPpTemplate = Scene.CreateObject("MandatoryTosPpPopup");
                // Switched off so that PopupsShown, which counts active objects of this name,
                // starts at 0.
                coordinator._tosPpTemplate.SetActive(false);
            }
            // Listening starts before the manager is asked for, so messages sent while it comes up
            // are caught too.
            foreach (string name in new[] { TessarineMessengerEvents.TosPPAccepted, TessarineMessengerEvents.ShouldHideBannerAd })
                TessarineMessenger.AddListener(name, () => Heard.Add(name));
            TessarineMessenger.AddListener<int, int>(TessarineMessengerEvents.TosPpOptionalRequired, (t, p) => Optional.Add((t, p)));
        }

        public string Folder => Host.DataPath;

        /// <summary>
        /// Takes the manager from the operation services as a separate step, so that stored state
        /// can be prepared first. Returns this Start to allow chaining in a using statement.
        /// </summary>
        public Start Construct()
        {
            Manager = OperationServices.Instance.TosPpManager;
            return this;
        }

        public int PopupsShown => Scene.Objects.Count(o => o.Name == "MandatoryTosPpPopup" && o.ActiveSelf && !o.IsDestroyed);

        /// <summary>
        /// A missing key reads as 0, so an expected 0 does not tell a deleted key from a stored
        /// zero.
        /// </summary>
        public int Stored(string key) => Host.Prefs.GetInt(key, 0);

        /// <summary>
        /// Replaces the whole answer of the experiment, then announces it. A variable left out of
        /// one call is missing from the answer, not carried over from the previous call.
        /// </summary>
        public void Answer(params (string Name, string Value)[] variables)
        {
            Experiments.With(KelExperiments.TosPp, "Variant1", variables);
            TessarineMessenger.Broadcast(TessarineMessengerEvents.ExperimentsAvailable);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void WithoutExperimentTheFirstNewGameOrReplayIsTheAcceptanceAndLaterOnesChangeNothing()
    {
        OwnThread.Run(() =>
        {
            string folder;
            using (Start s = new Start().Construct())
            {
                folder = s.Folder;
                Assert.False(s.Manager.AcceptedTosPp);
                TessarineMessenger.Broadcast(TessarineMessengerEvents.ReplayGameClicked);
                TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
                Assert.True(s.Manager.AcceptedTosPp);
                Assert.Equal(1, s.Stored(Keys.AcceptedTosPP));
                // Two messages were sent but one acceptance is heard: the replay already accepted,
                // so the new game adds nothing.
                Assert.Equal(new[] { TessarineMessengerEvents.TosPPAccepted }, s.Heard);
                Assert.Equal(0, s.PopupsShown);
            }
            using (Start s = new Start(folder).Construct())
            {
                Assert.True(s.Manager.AcceptedTosPp);
                TessarineMessenger.Broadcast(TessarineMessengerEvents.NewGameClicked);
                Assert.Empty(s.Heard);
            }
        });
    }

    [Fact]
    public void AMandatoryChangeShowsOnePopupWhichComesBackOfflineUntilAccepted()
    {
        OwnThread.Run(() =>
        {
            string folder;
            using (Start s = new Start())
            {
                folder = s.Folder;
                s.Host.Prefs.SetInt(Keys.AcceptedTosPP, 1);
                // The terms are already accepted at version 3 and the policy at 1, so the answer
                // below differs in the policy alone, 2 against 1, and that is enough for the
                // popup.
                s.Host.Prefs.SetInt(Keys.AcceptedExperimentTosVersion, 3);
                s.Host.Prefs.SetInt(Keys.AcceptedExperimentPpVersion, 1);
                s.Construct();
                s.Answer(("mandatory", "true"), ("tos_version", "3"), ("pp_version", "2"));
                // The same answer a second time must not stack a second popup.
                s.Answer(("mandatory", "true"), ("tos_version", "3"), ("pp_version", "2"));
                Assert.Equal(1, s.PopupsShown);
                Assert.Equal(new[] { TessarineMessengerEvents.ShouldHideBannerAd }, s.Heard);
                Assert.Equal((1, 3, 2), (s.Stored(Keys.MandatoryTosPPWaiting), s.Stored(Keys.MandatoryTosPPWaitingTosVersion), s.Stored(Keys.MandatoryTosPPWaitingPpVersion)));
                Assert.Empty(s.Optional);
                // The next Start has just the folder to go by, so the preferences are saved before
                // this host ends.
                s.Host.Prefs.Save();
            }
            using (Start s = new Start(folder).Construct())
            {
                // No experiments this time: the stored state alone brings the popup back.
                Assert.Equal(1, s.PopupsShown);
                Assert.Equal((3, 2), (s.Manager.ExperimentTosVersion, s.Manager.ExperimentPpVersion));
                s.Manager.AcceptTosPPFromMandatoryPopup();
                Assert.Equal((3, 2), (s.Stored(Keys.AcceptedExperimentTosVersion), s.Stored(Keys.AcceptedExperimentPpVersion)));
                Assert.Equal((0, 0, 0), (s.Stored(Keys.MandatoryTosPPWaiting), s.Stored(Keys.MandatoryTosPPWaitingTosVersion), s.Stored(Keys.MandatoryTosPPWaitingPpVersion)));
                Assert.Contains(TessarineMessengerEvents.TosPPAccepted, s.Heard);
            }
            using (Start s = new Start(folder).Construct())
            {
                // Accepted and required versions are now both (3, 2), so the same mandatory answer
                // asks for nothing.
                s.Answer(("mandatory", "true"), ("tos_version", "3"), ("pp_version", "2"));
                Assert.Equal(0, s.PopupsShown);
                Assert.True(s.Manager.AcceptedTosPp);
            }
        });
    }

    [Fact]
    public void AnOptionalChangeIsAnnouncedOncePerProcessWithBothVersions()
    {
        OwnThread.Run(() =>
        {
            string folder;
            using (Start s = new Start().Construct())
            {
                folder = s.Folder;
                s.Answer(("mandatory", "false"), ("tos_version", "4"), ("pp_version", "5"));
                // Brings a newer terms version, yet Optional keeps its single entry (4, 5),
                // because this process has already announced a change.
                s.Answer(("tos_version", "6"));
                Assert.Equal(new[] { (4, 5) }, s.Optional);
                Assert.True(s.Manager.ActivatedOptionalProcess);
                Assert.Equal(0, s.PopupsShown);
                // An empty text keeps the earlier value; an unreadable one gives 0.
                s.Answer(("tos_version", ""), ("pp_version", "x"));
                Assert.Equal((6, 0), (s.Manager.ExperimentTosVersion, s.Manager.ExperimentPpVersion));
            }
            using (Start s = new Start(folder).Construct())
            {
                // The limit does not outlast the process: a new launch announces again. An answer
                // without the mandatory variable counts as optional.
                s.Answer(("tos_version", "4"), ("pp_version", "5"));
                Assert.Single(s.Optional);
            }
        });
    }

    /// <summary>
    /// A refused address falls back to the default page with a warning. An empty one, or an
    /// experiment on control, falls back without a warning.
    /// </summary>
    [Theory]
    [InlineData(true, "https://legal.example.test/tos", "https://legal.example.test/tos", false)]
    [InlineData(true, "http://legal.example.test/tos", null, true)]
    [InlineData(true, "javascript:alert(1)", null, true)]
    [InlineData(true, "/relative/tos", null, true)]
    [InlineData(true, "", null, false)]
    [InlineData(false, "https://legal.example.test/tos", null, false)]
    public void OnlyAnAbsoluteHttpsAddressOfAnActiveExperimentReplacesTheDefaultPage(bool active, string url, string? expected, bool warns)
    {
        OwnThread.Run(() =>
        {
            using Start s = new Start().Construct();
            s.Experiments.With(KelExperiments.TosPp, active ? "Variant1" : "control", ("tos_url", url), ("pp_url", url));
            TessarineMessenger.Broadcast(TessarineMessengerEvents.ExperimentsAvailable);
            Assert.Equal(expected ?? TosPpManager.TermsOfServiceUrl, s.Manager.GetTosURL());
            Assert.Equal(expected ?? TosPpManager.PrivacyPolicyUrl, s.Manager.GetPpURL());
            // The terms and the policy are looked up once each above, hence two warnings when the
            // address is refused.
            Assert.Equal(warns ? 2 : 0, s.Log.Count(l => l.StartsWith("Warning:") && l.Contains("https")));
            Assert.StartsWith("https://", TosPpManager.TermsOfServiceUrl);
            Assert.EndsWith("/legal/terms-of-service", TosPpManager.TermsOfServiceUrl);
            Assert.EndsWith("/privacy/policy", TosPpManager.PrivacyPolicyUrl);
        });
    }

    [Fact]
    public void APendingPopupWithoutCoordinatorIsAnErrorLineAndTheManagerStillComesUp()
    {
        OwnThread.Run(() =>
        {
            using var s = new Start(withCoordinator: false);
            // The flag alone makes the manager want the popup as it comes up; with no coordinator
            // to show it, an error is logged and construction goes on.
            s.Host.Prefs.SetInt(Keys.MandatoryTosPPWaiting, 1);
            s.Construct();
            Assert.Single(s.Log, l => l.StartsWith("Error:") && l.Contains("terms"));
            Assert.NotNull(s.Manager);
        });
    }
}
