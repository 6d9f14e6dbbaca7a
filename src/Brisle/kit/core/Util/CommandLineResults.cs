namespace Welkor.Core.Util;

/// <summary>What a finished process left; <see cref="Exception"/> is set when it could not be run (check it first).</summary>
public class CommandLineResults
{
    public CommandLineResults(Exception exception)
    {
        Exception = exception;
    }

    public CommandLineResults(int exitCode, string stdOut, string stdErr, string combinedOutput)
    {
        ExitCode = exitCode;
        StdOut = stdOut;
        StdErr = stdErr;
        CombinedOutput = combinedOutput;
    }

    public int ExitCode { get; }
    public string? StdOut { get; }
    public string? StdErr { get; }
    public string? CombinedOutput { get; }
    public Exception? Exception { get; }
}
