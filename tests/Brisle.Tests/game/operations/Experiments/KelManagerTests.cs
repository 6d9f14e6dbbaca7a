/*
 * Checks how KelManager asks for experiments, keeps the last good answer and reads variables from
 * it. The nested Game replaces the manager's Request with a delegate that records what was asked
 * and hands out prepared tasks in order. A test queues a task and then triggers the manager by a
 * message or by a resume. The two counters show which announcements followed.
 */
using System.Globalization;
using Brisle.Build;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Tests.game.shell;
using Brisle.Utilities;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Kel;

namespace Brisle.Tests.game.operations.Experiments;

[Collection("KitStatics")]
public class KelManagerTests
{
    private sealed class Game : IDisposable
    {
        public readonly ShellFixture Shell = new();
        public readonly KelManager Manager;
        public readonly List<(IReadOnlyList<string> Experiments, IReadOnlyDictionary<string, string> Attributes, KelEnvironment Environment)> Asked = new();
        public readonly Queue<Task<AssignmentsResult>> Answers = new();
        public int Available;
        public int CcpaChanged;

        public Game(BuildType type = BuildType.PRODUCTION)
        {
            BuildInfo.OverrideConfiguration(type);
            Shell.Host.Set(new BuildModel { BuildVersion = "2.4.0", BuildNumber = "240" });
            SceneObject ops = Shell.Scene.CreateObject("MainOperations");
            ops.Tag = OperationServices.MainOperationsTag;
            Manager = ops.AddComponent<KelManager>();
            Manager.Request = (e, a, env) =>
            {
                Asked.Add((e, a, env));
                // An unplanned request throws here, because Dequeue fails on an empty queue.
                return Answers.Dequeue();
            };
            TessarineMessenger.AddListener(TessarineMessengerEvents.ExperimentsAvailable, () => Available++);
            TessarineMessenger.AddListener(TessarineMessengerEvents.CCPAStatusChanged, () => CcpaChanged++);
        }

        /// <summary>
        /// Queues the task before the broadcast, because the request that the message triggers
        /// takes it from the queue. The default trigger is a completed login.
        /// </summary>
        public void Answer(Task<AssignmentsResult> answer, string message = TessarineMessengerEvents.LoginCompleted)
        {
            Answers.Enqueue(answer);
            TessarineMessenger.Broadcast(message);
        }

        public void Dispose() => Shell.Dispose();
    }

    /// <summary>
    /// Gives an already completed task, so nothing has to be waited for. Without arguments it is a
    /// successful answer with no assignments, which differs from a failure. Experiment names must
    /// differ, or ToDictionary throws.
    /// </summary>
    private static Task<AssignmentsResult> Success(params (string Experiment, string? Variant, (string, string)[] Variables)[] assignments) =>
        Task.FromResult(new AssignmentsResult(assignments.ToDictionary(
            a => a.Experiment,
            a => new KelAssignmentResult(a.Experiment, a.Variant, a.Variables.ToDictionary(v => v.Item1, v => v.Item2), null))));

    /// <summary>
    /// The task itself completes normally and carries a service error, unlike the faulted and
    /// cancelled tasks used further down.
    /// </summary>
    private static Task<AssignmentsResult> Failure() =>
        Task.FromResult(new AssignmentsResult(new ErrorInfo<KelServiceError>(KelServiceError.Unknown, "down", null, null)));

    [Theory]
    [InlineData(BuildType.PRODUCTION, KelEnvironment.Production)]
    [InlineData(BuildType.DEBUG, KelEnvironment.Development)]
    [InlineData(BuildType.ADHOC, KelEnvironment.Development)]
    public void EachLoginAndResumeAsksForTheFourExperimentsWithTheVersionInTheBuildsEnvironment(BuildType type, KelEnvironment environment)
    {
        using var g = new Game(type);
        g.Answer(Success());
        // Queued by hand, as pausing and resuming the scene is what asks this time, not a message.
        g.Answers.Enqueue(Success());
        g.Shell.Scene.PostPause(true);
        g.Shell.Scene.PostPause(false);
        g.Shell.Scene.Step(1f / 60f);
        Assert.Equal(2, g.Asked.Count);
        Assert.All(g.Asked, a =>
        {
            // The names are compared in order, so reordering the manager's list fails this test.
            Assert.Equal(new[] { "Brisle_ForceUpdateClient_iOS", "Brisle_ForcedUpdateClient_Android", "ccpa_all_games", "Brisle_Tos_PP_Update" }, a.Experiments);
            Assert.Equal(new Dictionary<string, string> { ["request.client.appversion"] = "2.4.0" }, a.Attributes);
            Assert.Equal(environment, a.Environment);
        });
    }

    [Fact]
    public void AFailureOrAFaultedTaskKeepsTheLastAnswerAndAnnouncesNothing()
    {
        using var g = new Game();
        g.Answer(Success(("Brisle_Tos_PP_Update", "Variant1", new[] { ("tos_version", "3") }), ("ccpa_all_games", "OptedIn", Array.Empty<(string, string)>())));
        g.Answer(Failure());
        g.Answer(Task.FromException<AssignmentsResult>(new IOException("dropped")));
        // FromCanceled requires a token that is already cancelled, hence the true.
        g.Answer(Task.FromCanceled<AssignmentsResult>(new CancellationToken(true)));
        // The first answer raised both messages once; the three failures after it raised neither.
        Assert.Equal((1, 1), (g.Available, g.CcpaChanged));
        Assert.True(g.Manager.IsExperimentsAvailable());
        Assert.Equal(3, g.Manager.GetIntVariableValueForExperiment("Brisle_Tos_PP_Update", "tos_version"));
        Assert.Equal(CCPAStatus.CCPAOptedIn, g.Manager.CcpaHelper.CurrentStatus);
    }

    [Fact]
    public void AnAnswerWithoutTheCcpaExperimentKeepsAStoredOptOutAndStillAnnounces()
    {
        using var g = new Game();
        g.Answer(Success(("ccpa_all_games", "OptedOut", Array.Empty<(string, string)>())));
        g.Answer(Success(("Brisle_Tos_PP_Update", "Variant1", Array.Empty<(string, string)>())));
        // Both answers are announced, but the second has no ccpa_all_games, so the CCPA message
        // stays at one.
        Assert.Equal((2, 1), (g.Available, g.CcpaChanged));
        Assert.Equal(CCPAStatus.CCPAOptedOut, g.Manager.CcpaHelper.CurrentStatus);
        Assert.Equal((int)CCPAStatus.CCPAOptedOut, g.Shell.Host.Preferences.GetInt(CCPAHelper.ccpaKey, 0));
        Assert.False(g.Manager.CcpaHelper.AllowsSdkInit());
    }

    /// <summary>
    /// The control row is not enabled and yet its value 7 can be read: look-ups do not depend on
    /// the experiment being on. As an int, 1.5 gives 0, and x gives 0 in both number forms.
    /// </summary>
    [Theory]
    [InlineData("Variant1", "1.5", true, 0, 1.5f, "1.5")]
    [InlineData("control", "7", false, 7, 7f, "7")]
    [InlineData("Variant2", "x", true, 0, 0f, "x")]
    [InlineData(null, null, false, 0, 0f, null)]
    public void LookUpsReadServerTextInTheInvariantCultureAndAMissingExperimentIsOff(string? variant, string? value, bool enabled, int asInt, float asFloat, string? asText)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the point as a group separator, so parsing 1.5 in the current culture
            // would give 15.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var g = new Game();
            // A null variant in the test data means that the answer lacks the experiment
            // altogether, not that it has one without a variant.
            g.Answer(variant == null ? Success() : Success(("E", variant, new[] { ("v", value!) })));
            Assert.Equal(enabled, g.Manager.IsExperimentEnabled("E"));
            Assert.Equal(asInt, g.Manager.GetIntVariableValueForExperiment("E", "v"));
            Assert.Equal(asFloat, g.Manager.GetFloatVariableValueForExperiment("E", "v"));
            Assert.Equal(asText, g.Manager.GetVariableValueForExperiment("E", "v"));
            Assert.Equal(asText != null, g.Manager.HasVariableValueForExperiment("E", "v"));
            Assert.False(g.Manager.GetBoolVariableValueForExperiment("E", "v"));
            Assert.Null(g.Manager.GetVariableValueForExperiment("E", "absent"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
