using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Tests.kit.net;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Net;
using Welkor.Core.Net.WebRequestImplementation;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>
/// The child process of the kill tests: the file-backed track stack on a folder, posting to a fake that the
/// parent runs, driven by lines on its input ("log RUN CALLS", "turn", "quit") and telling what it did
/// ("ready", "logged", "turned", "dropped MARK CAUSE", "stopped") until it ends or is killed.
/// </summary>
internal static class TrackChild
{
    public const string Flag = "--track-child";

    /// <summary>Arguments: the fake's base URL, the folder, and "1" when the device starts online.</summary>
    public static int Run(string[] args)
    {
        string baseUrl = args[0];
        string folder = args[1];
        bool online = args[2] == "1";
        using var net = new NetHarness(scripted: false);
        net.Client.CreateWebRequestProxy = () => new WebRequestProxy(net.Engine.Clock);
        var settings = new ServicesSettings(ServiceHarness.AppId, baseUrl, ServicesSettings.DefaultServiceTimeoutSeconds,
            ServicesSettings.DefaultMinimumCompressionLengthBytes);
        ServiceClient client = net.Run(() => new ServiceClient(net.Client, settings));
        NetStatus status = net.Run(() => new NetStatus(net.Client, net.Dispatcher, net.Settings) { IsOnline = online });
        net.Run(() => client.SetSession(ServiceHarness.PlayerSession()));
        int lines = FileBackedTrackStack.CallsOnDisk(folder).Count;
        BatchedTrackService service = net.Run(() => FileBackedTrackStack.Start(client, status, net.Dispatcher, folder,
            (mark, cause) => Say("dropped " + mark + " " + cause)));
        var run = new SteppedTrackRun(net.Engine, service, answersMayStall: true);
        run.WaitLoaded(lines);
        Say("ready");
        while (Console.In.ReadLine() is { } line)
        {
            string[] words = line.Split(' ');
            switch (words[0])
            {
                case "log":
                    net.Run(() => FileBackedTrackStack.LogRun(service, int.Parse(words[1], CultureInfo.InvariantCulture),
                        int.Parse(words[2], CultureInfo.InvariantCulture)));
                    Say("logged");
                    break;
                case "turn":
                    run.Turn();
                    Say("turned");
                    break;
                case "quit":
                    run.Settle();
                    net.Run(() => service.Dispose());
                    ShutdownWaits.Of(net.Engine.Host).WaitAll(TimeSpan.FromSeconds(30));
                    net.Run(() => client.Dispose());
                    Say("stopped");
                    return 0;
            }
        }
        return 1;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
