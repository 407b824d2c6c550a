namespace Relicvale.PlatformServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The platform server is not built yet.");
        return 1;
    }
}
