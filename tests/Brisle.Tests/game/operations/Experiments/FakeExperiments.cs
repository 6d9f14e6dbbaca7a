/*
 * Gives tests an experiment source whose answers are set through With and looked up by experiment
 * name.
 */
using Brisle.Operations;
using Brisle.Platform.Engine;

namespace Brisle.Tests.game.operations.Experiments;

/// <summary>An experiment answer set by the test, read through the same rules as the experiment manager's.</summary>
internal sealed class FakeExperiments : Component, IKelExperimentSource
{
    public Dictionary<string, (string? Variant, Dictionary<string, string> Variables)> Answer { get; } = new();

    public FakeExperiments With(string experiment, string? variant, params (string Name, string Value)[] variables)
    {
        // Overwrites an earlier answer for the same experiment, variables included; a variable
        // name given twice throws in ToDictionary.
        Answer[experiment] = (variant, variables.ToDictionary(v => v.Name, v => v.Value));
        return this;
    }

    public bool IsExperimentsAvailable() => Answer.Count > 0;

    /// <summary>
    /// An experiment without an answer is off, whereas one answered with a null variant is left to
    /// KelVariableText to judge.
    /// </summary>
    public bool IsExperimentEnabled(string experimentName) =>
        Answer.TryGetValue(experimentName, out var a) && KelVariableText.IsEnabled(a.Variant, a.Variables.GetValueOrDefault(KelVariableText.EnabledVariable));

    public string? GetVariableValueForExperiment(string experimentName, string variable) =>
        Answer.TryGetValue(experimentName, out var a) ? a.Variables.GetValueOrDefault(variable) : null;
}
