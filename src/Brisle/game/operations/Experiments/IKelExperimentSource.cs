namespace Brisle.Operations;

/// <summary>The experiment look-ups the other operations read; the experiment manager answers them from its last answer.</summary>
public interface IKelExperimentSource
{
    bool IsExperimentsAvailable();
    bool IsExperimentEnabled(string experimentName);
    string? GetVariableValueForExperiment(string experimentName, string variable);
}
