namespace Relicvale.Authoring;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Relicvale.Authoring build-data WORKBOOK.xlsx OUT.bytes | dump-data IMAGE.bytes | check-data IMAGE.bytes");
        return 2;
    }
}
