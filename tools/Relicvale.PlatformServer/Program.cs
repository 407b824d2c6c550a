/*
 * Passes the arguments and console streams to OperatorCommands, whose result becomes the exit
 * code.
 */
using Relicvale.PlatformServer.Operator;

namespace Relicvale.PlatformServer;

public static class Program
{
    public static Task<int> Main(string[] args) => OperatorCommands.RunAsync(args, Console.In, Console.Out, Console.Error);
}
