using System.Globalization;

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
        Console.WriteLine($"fake maker services on {fake.BaseUrl} (Ctrl+C stops)");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
}
