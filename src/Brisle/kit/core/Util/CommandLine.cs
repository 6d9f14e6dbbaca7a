using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Text;
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Util;

/// <summary>
/// Runs a program and collects its output. Arguments are handed to the program one by one, never joined
/// into a command text, re-split or passed through a shell, so no argument can smuggle in another.
/// </summary>
public static class CommandLine
{
    public const int MaxArgumentsLength = 1536;

    public static CommandLineResults Run(string command, IReadOnlyList<string> arguments) => RunSpecific(command, arguments, false);

    public static CommandLineResults RunAndThrowOnError(string command, IReadOnlyList<string> arguments)
    {
        CommandLineResults results = RunSpecific(command, arguments, false);
        if (results.ExitCode != 0) throw new Exception(results.CombinedOutput);
        if (results.Exception != null) ExceptionDispatchInfo.Throw(results.Exception);
        return results;
    }

    public static CommandLineResults RunSpecific(string command, IReadOnlyList<string> arguments, bool showCmdWindow)
    {
        // The limit is on the arguments as they would read on one line, separated by blanks.
        int length = arguments.Sum(a => a?.Length ?? 0) + Math.Max(0, arguments.Count - 1);
        const string tooLong = "Command line argument string is too long!";
        if (!Preconditions.True(length <= MaxArgumentsLength, tooLong))
            return new CommandLineResults(new ArgumentException(tooLong, nameof(arguments)));

        try
        {
            var startInfo = new ProcessStartInfo(command)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = !showCmdWindow,
            };
            foreach (string argument in arguments) startInfo.ArgumentList.Add(argument);

            var stdOut = new StringBuilder();
            var stdErr = new StringBuilder();
            var combined = new StringBuilder();
            using var process = new Process { StartInfo = startInfo };
            process.OutputDataReceived += (_, e) => Collect(e.Data, stdOut, combined);
            process.ErrorDataReceived += (_, e) => Collect(e.Data, stdErr, combined);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Without a timeout this also waits for both streams to be read to their end.
            process.WaitForExit();
            int exitCode = process.ExitCode;
            string combinedText;
            lock (combined) combinedText = combined.ToString();
            return new CommandLineResults(exitCode, stdOut.ToString(), stdErr.ToString(), combinedText);
        }
        catch (Exception e)
        {
            return new CommandLineResults(e);
        }
    }

    private static void Collect(string? line, StringBuilder own, StringBuilder combined)
    {
        if (string.IsNullOrEmpty(line)) return;
        string trimmed = line.Trim('\r', '\n');
        own.AppendLine(trimmed);
        lock (combined) combined.AppendLine(trimmed);
    }
}
