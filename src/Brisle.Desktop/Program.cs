/*
 * Chooses what the process runs: a kill-test loop when its flag is followed by a folder, otherwise
 * the desktop loop with the parsed options. Whatever runs supplies the exit code.
 */
using Brisle.Platform.Storage;

namespace Brisle.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // These flags are looked up before Parse, which would reject them as unknown. A flag given
        // last, with no folder after it, falls through to that error and exits with 2.
        int loop = Array.IndexOf(args, StoreWriteLoop.Flag);
        if (loop >= 0 && loop + 1 < args.Length) return StoreWriteLoop.Run(args[loop + 1]);
        int gameLoop = Array.IndexOf(args, GameSaveLoop.Flag);
        if (gameLoop >= 0 && gameLoop + 1 < args.Length) return GameSaveLoop.Run(args[gameLoop + 1]);
        int jobLoop = Array.IndexOf(args, JobWriteLoop.Flag);
        if (jobLoop >= 0 && jobLoop + 1 < args.Length) return JobWriteLoop.Run(args[jobLoop + 1]);
        DesktopOptions options;
        string dataPath;
        try
        {
            options = DesktopOptions.Parse(args);
            dataPath = DataFolder.Resolve(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine("usage: Brisle.Desktop [--data-dir DIR] [--size WxH] [--device phone|notch|tablet] [--frames N] [--screenshot PATH] [--input FILE] [--service-url URL]");
            return 2;
        }
        try
        {
            return new DesktopLoop(options, dataPath).Run();
        }
        catch (Exception ex) when (ex is FormatException or IOException)
        {
            // Only format and I/O failures become a message and exit code 2; other exceptions go
            // unhandled.
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
    }
}
