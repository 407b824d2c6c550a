namespace Relicvale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Relicvale: the desktop host is not built yet; run the tests with 'dotnet test Relicvale.slnx'.");
        return 0;
    }
}
