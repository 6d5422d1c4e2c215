namespace Loomfall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Loomfall: the desktop host is not built yet.");
        return 1;
    }
}
