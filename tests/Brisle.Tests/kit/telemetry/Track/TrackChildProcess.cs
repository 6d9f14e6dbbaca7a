using System.Collections.Concurrent;
using System.Diagnostics;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>The parent's side of a <see cref="TrackChild"/>: commands in, answers out, and the kill.</summary>
internal sealed class TrackChildProcess : IDisposable
{
    private static readonly TimeSpan AnswerBound = TimeSpan.FromSeconds(60);
    private readonly Process process;
    private readonly BlockingCollection<string> answers = new();
    private readonly Action<string, string> dropped;
    private readonly Task reader;
    private readonly Task errorReader;
    private bool disposed;
    // The child's error output, read as it comes so that a full pipe never blocks it.
    private readonly System.Text.StringBuilder errors = new();

    private TrackChildProcess(Process process, Action<string, string> dropped)
    {
        this.process = process;
        this.dropped = dropped;
        reader = Task.Run(Read);
        errorReader = Task.Run(ReadErrors);
    }

    /// <summary>What the child wrote to its error output so far.</summary>
    public string Errors { get { lock (errors) return errors.ToString(); } }

    public static TrackChildProcess Start(string baseUrl, string folder, bool online, Action<string, string> dropped)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (string a in new[] { "exec", typeof(TrackChild).Assembly.Location, TrackChild.Flag, baseUrl, folder, online ? "1" : "0" })
            info.ArgumentList.Add(a);
        var child = new TrackChildProcess(Process.Start(info)!, dropped);
        child.Expect("ready");
        return child;
    }

    public void Send(string command)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
    }

    /// <summary>Waits for the child's next answer and checks it.</summary>
    public void Expect(string answer)
    {
        Assert.True(answers.TryTake(out string? line, AnswerBound), $"the child did not say \"{answer}\": {Errors}");
        Assert.Equal(answer, line);
    }

    public void Command(string command, string answer)
    {
        Send(command);
        Expect(answer);
    }

    /// <summary>An orderly stop through the quit path.</summary>
    public void Quit()
    {
        Command("quit", "stopped");
        Assert.True(process.WaitForExit(AnswerBound));
        Assert.Equal(0, process.ExitCode);
        // No exception escaped the child, and it reported no error.
        Assert.True(errorReader.Wait(AnswerBound));
        Assert.Equal(string.Empty, Errors);
    }

    /// <summary>SIGKILL: no code of the child runs after it.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!process.HasExited) Kill();
        // What the child said before it ended is read to the end, so that every drop it reported is counted.
        reader.Wait(AnswerBound);
        errorReader.Wait(AnswerBound);
        process.Dispose();
    }

    private void Read()
    {
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("dropped ", StringComparison.Ordinal))
            {
                string[] words = line.Split(' ', 3);
                dropped(words[1], words[2]);
            }
            else answers.Add(line);
        }
        answers.CompleteAdding();
    }

    private void ReadErrors()
    {
        while (process.StandardError.ReadLine() is { } line)
        {
            lock (errors) errors.AppendLine(line);
        }
    }
}
