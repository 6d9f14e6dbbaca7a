using Brisle.Tests.kit.telemetry.Track;

namespace Brisle.Tests;

/// <summary>The test assembly run as a program: the child processes that the kill tests start and kill.</summary>
internal static class Program
{
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == TrackChild.Flag ? TrackChild.Run(args[1..]) : 2;
}
