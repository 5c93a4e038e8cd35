namespace Varn.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        Console.WriteLine("Varn Drop: the desktop host is being built.");
        return 0;
    }
}
