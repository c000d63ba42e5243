namespace Tandrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tandrel: the desktop window is not built yet.");
        return 0;
    }
}
