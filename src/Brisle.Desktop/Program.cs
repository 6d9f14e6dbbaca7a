namespace Brisle.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int loop = Array.IndexOf(args, StoreWriteLoop.Flag);
        if (loop >= 0 && loop + 1 < args.Length) return StoreWriteLoop.Run(args[loop + 1]);
        Console.WriteLine("Brisle");
        return 0;
    }
}
