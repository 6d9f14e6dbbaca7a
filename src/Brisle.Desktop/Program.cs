namespace Brisle.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brisle");
        return 0;
    }
}
