using System.Globalization;
using System.Runtime.InteropServices;

namespace Brisle.Fakes;

/// <summary>Serves the fake on its own: dotnet run --project tests/Brisle.Fakes -- --port 5080</summary>
public static class Program
{
    public const int DefaultPort = 5080;

    public static int Main(string[] args)
    {
        int port = DefaultPort;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port" && i + 1 < args.Length
                && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536)
                port = p;
            else
            {
                Console.Error.WriteLine("usage: Brisle.Fakes [--port N]");
                return 2;
            }
        }
        using FakeMakerServices fake = FakeMakerServices.Start(port, line => Console.WriteLine(line));
        CannedAnswers.Install(fake);
        // The batch route answers as the maker's does, so that a game pointed here delivers its counts.
        FakeTrackService track = FakeTrackService.Install(fake);
        track.Received += r => Console.WriteLine($"track record{(r.Delivered ? "" : " (answer cut)")}: {r.Record}");
        Console.WriteLine($"fake maker services on {fake.BaseUrl} (Ctrl+C stops)");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        // A plain kill by pid ends it too; the web host alone would only stop listening and leave the process waiting.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Set();
        });
        stop.Wait();
        return 0;
    }
}
