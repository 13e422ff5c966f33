namespace Torvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Torvane: the window is not built yet.");
        return 0;
    }
}
